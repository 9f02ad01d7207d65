/*
 * The UI's two batches, refilled every frame: "back" (rounded panels and bars, "Mobile/UITexture" with the
 * panel texture) and "text" (glyphs, "Mobile/UIText" with the font). Vertices are 12 floats: position,
 * one unused float, uv, uv2, colour; positions are screen pixels, y down.
 */
#include <math.h>
#include <string.h>

#include "font_glyphs.h"
#include "game.h"

#define MAX_QUADS 4096
#define FLOATS 12
#define SHADER_UITEXTURE 0u
#define SHADER_UITEXT 4u
#define PANEL_SIZE 32
#define PANEL_RADIUS 12
#define RING_SIZE 64

typedef struct Batch {
    uint32_t mesh, texture, shader;
    int quads;
    float vertex[MAX_QUADS * 4 * FLOATS];
    int16_t index[MAX_QUADS * 6];
} Batch;

static Batch back, text;
static uint32_t ring_texture;

static void quad(Batch* b, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
{
    if (b->quads >= MAX_QUADS) {
        return;
    }
    float pos[4][4] = { { x0, y0, u0, v0 }, { x1, y0, u1, v0 }, { x1, y1, u1, v1 }, { x0, y1, u0, v1 } };
    float* v = &b->vertex[b->quads * 4 * FLOATS];
    for (int i = 0; i < 4; i++, v += FLOATS) {
        float rec[FLOATS] = { pos[i][0], pos[i][1], 0, 0, pos[i][2], pos[i][3], pos[i][2], pos[i][3], c.r, c.g, c.b, c.a };
        memcpy(v, rec, sizeof rec);
    }
    int16_t base = (int16_t)(b->quads * 4);
    int16_t idx[6] = { base, (int16_t)(base + 1), (int16_t)(base + 2), base, (int16_t)(base + 2), (int16_t)(base + 3) };
    memcpy(&b->index[b->quads * 6], idx, sizeof idx);
    b->quads++;
}

/* White rounded square with a soft edge; the centre texel is solid. */
static uint32_t upload_panel(void)
{
    static uint8_t px[PANEL_SIZE * PANEL_SIZE * 4];
    const float c = PANEL_SIZE / 2.0f, inner = c - PANEL_RADIUS;
    for (int y = 0; y < PANEL_SIZE; y++) {
        for (int x = 0; x < PANEL_SIZE; x++) {
            float dx = fabsf(x + 0.5f - c) - inner, dy = fabsf(y + 0.5f - c) - inner;
            float d = sqrtf(fmaxf(dx, 0) * fmaxf(dx, 0) + fmaxf(dy, 0) * fmaxf(dy, 0));
            float a = clampf(PANEL_RADIUS - d, 0, 1);
            uint8_t* p = &px[(y * PANEL_SIZE + x) * 4];
            p[0] = p[1] = p[2] = 255;
            p[3] = (uint8_t)(a * 255);
        }
    }
    return host.pUILoadTexture(-1, 4, PANEL_SIZE, PANEL_SIZE, px, (int32_t)sizeof px);
}

/* A white ring, for the overlay that marks where the hero walks. */
static uint32_t upload_ring(void)
{
    static uint8_t px[RING_SIZE * RING_SIZE * 4];
    const float c = RING_SIZE / 2.0f;
    for (int y = 0; y < RING_SIZE; y++) {
        for (int x = 0; x < RING_SIZE; x++) {
            float d = hypotf(x + 0.5f - c, y + 0.5f - c);
            float a = clampf(4.0f - fabsf(d - 24.0f), 0, 1) + 0.35f * clampf(10.0f - d, 0, 1);
            uint8_t* p = &px[(y * RING_SIZE + x) * 4];
            p[0] = p[1] = p[2] = 255;
            p[3] = (uint8_t)(clampf(a, 0, 1) * 255);
        }
    }
    return host.pUILoadTexture(-1, 4, RING_SIZE, RING_SIZE, px, (int32_t)sizeof px);
}

void draw_init(void)
{
    back.texture = upload_panel();
    back.shader = SHADER_UITEXTURE;
    back.mesh = host.pUICreateMesh();
    text.texture = font_upload();
    text.shader = SHADER_UITEXT;
    text.mesh = host.pUICreateMesh();
    ring_texture = upload_ring();
}

void draw_reset(void)
{
    back.quads = 0;
    text.quads = 0;
}

void draw_panel(Rect r, float radius, Color c)
{
    float rad = fminf(radius, fminf(r.w, r.h) / 2);
    float xs[4] = { r.x, r.x + rad, r.x + r.w - rad, r.x + r.w };
    float ys[4] = { r.y, r.y + rad, r.y + r.h - rad, r.y + r.h };
    const float t = (float)PANEL_RADIUS / PANEL_SIZE;
    float us[4] = { 0, t, 1 - t, 1 };
    for (int j = 0; j < 3; j++) {
        for (int i = 0; i < 3; i++) {
            quad(&back, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], us[j], us[i + 1], us[j + 1], c);
        }
    }
}

void draw_solid(Rect r, Color c)
{
    quad(&back, r.x, r.y, r.x + r.w, r.y + r.h, 0.5f, 0.5f, 0.5f, 0.5f, c);
}

#define ATLAS_W 192.0f
#define ATLAS_H 96.0f

static void glyph_uv(int g, float* u0, float* v0, float* u1, float* v1)
{
    float cx = (float)(g % 16) * 12 + 1, cy = (float)(g / 16) * 16 + 1;
    *u0 = cx / ATLAS_W;
    *v0 = cy / ATLAS_H;
    *u1 = (cx + FONT_W * 2) / ATLAS_W;
    *v1 = (cy + FONT_H * 2) / ATLAS_H;
}

/* px is the size of one font pixel on screen; a line is 9 font pixels high, a glyph advances 6. */
void draw_text(float x, float y, float px, const char* s, Color c)
{
    float pen = x;
    for (const unsigned char* p = (const unsigned char*)s; *p != '\0'; p++) {
        int ch = *p;
        if (ch >= 0x80) {
            /* one '?' per UTF-8 character: skip continuation bytes */
            if ((ch & 0xC0) == 0x80) {
                continue;
            }
            ch = '?';
        }
        if (ch > FONT_FIRST && ch < FONT_FIRST + FONT_COUNT) {
            float u0, v0, u1, v1;
            glyph_uv(ch - FONT_FIRST, &u0, &v0, &u1, &v1);
            quad(&text, pen, y, pen + FONT_W * px, y + FONT_H * px, u0, v0, u1, v1, c);
        }
        pen += 6 * px;
    }
}

void draw_text_solid(Rect r, Color c)
{
    float u0, v0, u1, v1;
    glyph_uv(FONT_COUNT, &u0, &v0, &u1, &v1);
    float u = (u0 + u1) / 2, v = (v0 + v1) / 2;
    quad(&text, r.x, r.y, r.x + r.w, r.y + r.h, u, v, u, v, c);
}

float text_width(const char* s, float px)
{
    int n = 0;
    for (const unsigned char* p = (const unsigned char*)s; *p != '\0'; p++) {
        if ((*p & 0xC0) != 0x80) {
            n++;
        }
    }
    return n > 0 ? (float)(n * 6 - 1) * px : 0;
}

static void flush(Batch* b)
{
    host.pUIFillMesh(b->mesh, b->shader, b->texture, 0, b->vertex, (uint32_t)(b->quads * 4 * FLOATS * 4), b->index,
                     (uint32_t)(b->quads * 6 * 2));
}

void draw_flush(void)
{
    flush(&back);
    flush(&text);
}

uint32_t draw_back_mesh(void) { return back.mesh; }
uint32_t draw_text_mesh(void) { return text.mesh; }
uint32_t draw_ring_texture(void) { return ring_texture; }
