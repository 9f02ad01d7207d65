/* The font's glyph bitmaps (font_glyphs.c). */
#ifndef DEMO_FONT_GLYPHS_H
#define DEMO_FONT_GLYPHS_H

#include <stdint.h>

#define FONT_FIRST 32
#define FONT_COUNT 95
#define FONT_W 5
#define FONT_H 7

extern const uint8_t g_font_glyphs[FONT_COUNT][FONT_H];

#endif
