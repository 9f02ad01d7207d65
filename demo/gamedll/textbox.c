/*
 * The text box: a tap inside opens text entry (SetIME). On the desktop the characters typed since the last
 * frame arrive through GetIME every frame; return or a tap outside closes entry, backspace deletes a
 * character. On a phone the on-screen keyboard opens with the box's text and GetIME hands over the whole
 * edited text once the player finishes (the keyboard then closes itself); until then the game waits.
 * The copy button puts the text on the clipboard (CopyText).
 */
#include <string.h>

#include "game.h"

#define CAPACITY 120

static char text[CAPACITY + 1] = "Hello, Cradle!";
static int length = 14;
static int focused;
static int mobile = -1;

static int is_mobile(void)
{
    if (mobile < 0) {
        int os = host.pSystemInfomation("OS", NULL, 0);
        mobile = os == 1 || os == 2;
    }
    return mobile;
}

/* The phone's keyboard hands over the whole text: it replaces the box's. */
static void replace(const unsigned char* in, int n)
{
    length = 0;
    for (int i = 0; i < n && length < CAPACITY; i++) {
        if (in[i] >= 0x20) {
            text[length++] = (char)in[i];
        }
    }
    text[length] = '\0';
    focused = 0;
}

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
    } else if (tapped_outside && focused && !is_mobile()) {
        close_entry();
    }
    if (!focused) {
        return;
    }
    unsigned char in[256];
    int32_t n = (int32_t)sizeof in;
    host.pGetIME(in, &n);
    if (n < 0) {
        return;
    }
    if (n > (int32_t)sizeof in) {
        n = (int32_t)sizeof in;
    }
    if (is_mobile()) {
        replace(in, n);
    } else {
        take(in, n);
    }
}

const char* textbox_text(void) { return text; }
int textbox_focused(void) { return focused; }

/* The phone's keyboard is modal: while it is up, presses go to it, not to the game. */
int textbox_modal(void) { return focused && is_mobile(); }

void textbox_copy(void)
{
    host.pCopyText(text, length);
}
