/*
 * The font texture: the 5x7 glyphs drawn twice as large into a 16x6 grid of 12x16 cells, uploaded as an
 * alpha-only texture for "Mobile/UIText". Cell 95 (DEL) is solid, so the text batch can draw bars too.
 */
#include <string.h>

#include "font_glyphs.h"
#include "game.h"

#define CELL_W 12
#define CELL_H 16
#define ATLAS_W (16 * CELL_W)
#define ATLAS_H (6 * CELL_H)

static uint8_t atlas[ATLAS_W * ATLAS_H];

uint32_t font_upload(void)
{
    memset(atlas, 0, sizeof atlas);
    for (int g = 0; g < 96; g++) {
        int cx = (g % 16) * CELL_W, cy = (g / 16) * CELL_H;
        for (int y = 0; y < FONT_H * 2; y++) {
            for (int x = 0; x < FONT_W * 2; x++) {
                int on = g == FONT_COUNT || (g_font_glyphs[g][y / 2] >> (FONT_W - 1 - x / 2)) & 1;
                /* one pixel of margin keeps neighbours out of linear filtering */
                atlas[(cy + 1 + y) * ATLAS_W + cx + 1 + x] = on ? 255 : 0;
            }
        }
    }
    return host.pUILoadTexture(-1, 1, ATLAS_W, ATLAS_H, atlas, (int32_t)sizeof atlas);
}
