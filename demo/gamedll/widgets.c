/* The UI's widgets: labels, buttons (a tap, or a hold for switches), panels with a title. */
#include <math.h>
#include <string.h>

#include "game.h"
#include "ui.h"

const Color PANEL = { 0.10f, 0.12f, 0.16f, 0.78f };
const Color BAR = { 0.06f, 0.07f, 0.10f, 0.85f };
const Color BUTTON = { 0.24f, 0.30f, 0.40f, 0.95f };
const Color LIT = { 0.95f, 0.62f, 0.16f, 0.95f };
const Color WHITE = { 1, 1, 1, 1 };
const Color DIM = { 0.70f, 0.76f, 0.85f, 1 };
const Color GOLD = { 1.0f, 0.82f, 0.30f, 1 };

float px_text(void)
{
    return fmaxf(1.0f, roundf(2.0f * g_frame.scale));
}

int take_press(Rect r)
{
    if (g_frame.pressed && !g_frame.consumed && rect_has(r, g_frame.px, g_frame.py)) {
        g_frame.consumed = 1;
        return 1;
    }
    return 0;
}

void label(float x, float y, const char* s, Color c)
{
    draw_text(x, y, px_text(), s, c);
}

/* Text cut to fit a width. */
void label_fit(float x, float y, float width, const char* s, Color c)
{
    char line[128];
    fmt(line, sizeof line, "%s", s);
    size_t n = strlen(line);
    while (n > 0 && text_width(line, px_text()) > width) {
        line[--n] = '\0';
    }
    label(x, y, line, c);
}

int button(Rect r, const char* text, int lit)
{
    int hit = take_press(r);
    draw_panel(r, 8 * g_frame.scale, lit || hit ? LIT : BUTTON);
    float px = px_text();
    float w = fminf(text_width(text, px), r.w - 8 * g_frame.scale);
    label_fit(r.x + (r.w - w) / 2, r.y + (r.h - 7 * px) / 2, r.w - 8 * g_frame.scale, text, WHITE);
    return hit;
}

/* A button that acts only when held for HOLD_SECONDS, for switches a stray tap must not flip. */
#define HOLD_SECONDS 0.5f
static int hold_id = -1;
static float hold_time;

int hold_button(int id, Rect r, const char* text, int lit)
{
    if (take_press(r)) {
        hold_id = id;
        hold_time = 0;
    }
    int held = hold_id == id && g_frame.down && rect_has(r, g_frame.x, g_frame.y);
    if (hold_id == id && !held) {
        hold_id = -1;
    }
    draw_panel(r, 8 * g_frame.scale, lit ? LIT : BUTTON);
    if (held) {
        hold_time += g_frame.real_dt;
        float done = hold_time / HOLD_SECONDS;
        draw_panel((Rect){ r.x, r.y, r.w * clampf(done, 0, 1), r.h }, 8 * g_frame.scale, LIT);
    }
    float px = px_text();
    float w = fminf(text_width(text, px), r.w - 8 * g_frame.scale);
    label_fit(r.x + (r.w - w) / 2, r.y + (r.h - 7 * px) / 2, r.w - 8 * g_frame.scale, text, WHITE);
    if (held && hold_time >= HOLD_SECONDS - 1e-4f) {
        hold_id = -1;
        audio_click();
        return 1;
    }
    return 0;
}

float header(Rect panel, const char* title)
{
    draw_panel(panel, 12 * g_frame.scale, PANEL);
    label(panel.x + 14 * g_frame.scale, panel.y + 12 * g_frame.scale, title, GOLD);
    return panel.y + 36 * g_frame.scale;
}

/* Where a line of at most n characters ends: the last space that fits, or n. */
int wrap_at(const char* s, int n)
{
    int len = (int)strlen(s);
    if (len <= n) {
        return len;
    }
    for (int i = n; i > n / 2; i--) {
        if (s[i] == ' ') {
            return i;
        }
    }
    return n;
}
