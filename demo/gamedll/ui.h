/* What ui.c and widgets.c share. */
#ifndef DEMO_UI_H
#define DEMO_UI_H

#include "game.h"

extern const Color PANEL, BAR, BUTTON, LIT, WHITE, DIM, GOLD;

float px_text(void);                 /* size of one font pixel on screen */
int take_press(Rect r);              /* this frame's press, if it lands in r and nothing took it yet */
void label(float x, float y, const char* s, Color c);
void label_fit(float x, float y, float width, const char* s, Color c);
int button(Rect r, const char* text, int lit); /* silent: the caller plays what the press means */
int hold_button(int id, Rect r, const char* text, int lit);
float header(Rect panel, const char* title); /* draws the panel and its title; returns the y below it */
int wrap_at(const char* s, int n);

#endif
