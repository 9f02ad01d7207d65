/*
 * The text box: a tap inside opens text entry (SetIME), typed text arrives through GetIME each frame,
 * return or a tap outside closes it, backspace deletes a character. The copy button puts the text on
 * the clipboard (CopyText).
 */
#include <string.h>

#include "game.h"

#define CAPACITY 120

static char text[CAPACITY + 1] = "Hello, Cradle!";
static int length = 14;
static int focused;

static void close_entry(void)
{
    focused = 0;
    host.pSetIME(NULL, 0);
}

static void backspace(void)
{
    while (length > 0) {
        unsigned char c = (unsigned char)text[--length];
        if ((c & 0xC0) != 0x80) {
            break;
        }
    }
    text[length] = '\0';
}

static void take(const unsigned char* in, int n)
{
    for (int i = 0; i < n; i++) {
        unsigned char c = in[i];
        if (c == '\b' || c == 0x7F) {
            backspace();
        } else if (c == '\r' || c == '\n') {
            close_entry();
            return;
        } else if (c >= 0x20 && length < CAPACITY) {
            text[length++] = (char)c;
            text[length] = '\0';
        }
    }
}

void textbox_update(int tapped_inside, int tapped_outside)
{
    if (tapped_inside && !focused) {
        focused = 1;
        host.pSetIME(text, length);
    } else if (tapped_outside && focused) {
        close_entry();
    }
    if (!focused) {
        return;
    }
    unsigned char in[256];
    int32_t n = (int32_t)sizeof in;
    host.pGetIME(in, &n);
    if (n > 0) {
        take(in, n > (int32_t)sizeof in ? (int32_t)sizeof in : n);
    }
}

const char* textbox_text(void) { return text; }
int textbox_focused(void) { return focused; }

void textbox_copy(void)
{
    host.pCopyText(text, length);
}
