/*
 * The UI, immediate mode: every frame the panels, buttons and text are drawn into the two batches and the
 * render list is issued again (panels, the turning coin on its own UI layer with a clip rectangle, text).
 * A press that lands on the UI is taken here and never reaches the scene.
 */
#include <math.h>
#include <string.h>

#include "game.h"

static const Color PANEL = { 0.10f, 0.12f, 0.16f, 0.78f };
static const Color BAR = { 0.06f, 0.07f, 0.10f, 0.85f };
static const Color BUTTON = { 0.24f, 0.30f, 0.40f, 0.95f };
static const Color LIT = { 0.95f, 0.62f, 0.16f, 0.95f };
static const Color WHITE = { 1, 1, 1, 1 };
static const Color DIM = { 0.70f, 0.76f, 0.85f, 1 };
static const Color GOLD = { 1.0f, 0.82f, 0.30f, 1 };

static uint64_t coin;
static Rect coin_clip;
static float coin_spin, coin_boost;
static char toast[96];
static float toast_left;
static int last_effect = -1;
static float top; /* the host's debug line takes the top of the screen while it is on */

void ui_init(void)
{
    host.pUIInitialize((float)g_frame.height / 2, LAYER_UI);
    draw_init();
    if (!g_has_data) {
        return;
    }
    coin = host.pPrefabCreate("prefab_coin");
    host.pPrefabSetName(&coin, "coin"); /* names are the module's own business: the host ignores them */
    host.pPrefabSetVisible(&coin, 1);
}

void ui_toast(const char* text)
{
    fmt(toast, sizeof toast, "%s", text);
    toast_left = 2.0f;
}

static float px_text(void)
{
    return fmaxf(1.0f, roundf(2.0f * g_frame.scale));
}

static int take_press(Rect r)
{
    if (g_frame.pressed && !g_frame.consumed && rect_has(r, g_frame.px, g_frame.py)) {
        g_frame.consumed = 1;
        return 1;
    }
    return 0;
}

static void label(float x, float y, const char* s, Color c)
{
    draw_text(x, y, px_text(), s, c);
}

/* Text cut to fit a width. */
static void label_fit(float x, float y, float width, const char* s, Color c)
{
    char line[128];
    fmt(line, sizeof line, "%s", s);
    size_t n = strlen(line);
    while (n > 0 && text_width(line, px_text()) > width) {
        line[--n] = '\0';
    }
    label(x, y, line, c);
}

static int button(Rect r, const char* text, int lit)
{
    int hit = take_press(r);
    draw_panel(r, 8 * g_frame.scale, lit || hit ? LIT : BUTTON);
    float px = px_text();
    float w = fminf(text_width(text, px), r.w - 8 * g_frame.scale);
    label_fit(r.x + (r.w - w) / 2, r.y + (r.h - 7 * px) / 2, r.w - 8 * g_frame.scale, text, WHITE);
    if (hit) {
        audio_click();
    }
    return hit;
}

/* A button that acts only when held for HOLD_FRAMES, for switches a stray tap must not flip. */
#define HOLD_FRAMES 30
static int hold_id = -1, hold_frames;

static int hold_button(int id, Rect r, const char* text, int lit)
{
    if (take_press(r)) {
        hold_id = id;
        hold_frames = 0;
    }
    int held = hold_id == id && g_frame.down && rect_has(r, g_frame.x, g_frame.y);
    if (hold_id == id && !held) {
        hold_id = -1;
    }
    draw_panel(r, 8 * g_frame.scale, lit ? LIT : BUTTON);
    if (held) {
        float done = (float)++hold_frames / HOLD_FRAMES;
        draw_panel((Rect){ r.x, r.y, r.w * clampf(done, 0, 1), r.h }, 8 * g_frame.scale, LIT);
    }
    float px = px_text();
    float w = fminf(text_width(text, px), r.w - 8 * g_frame.scale);
    label_fit(r.x + (r.w - w) / 2, r.y + (r.h - 7 * px) / 2, r.w - 8 * g_frame.scale, text, WHITE);
    if (held && hold_frames >= HOLD_FRAMES) {
        hold_id = -1;
        audio_click();
        return 1;
    }
    return 0;
}

static float header(Rect panel, const char* title)
{
    draw_panel(panel, 12 * g_frame.scale, PANEL);
    label(panel.x + 14 * g_frame.scale, panel.y + 12 * g_frame.scale, title, GOLD);
    return panel.y + 36 * g_frame.scale;
}

static void top_bar(void)
{
    float s = g_frame.scale, px = px_text();
    Rect bar = { 0, top, (float)g_frame.width, 44 * s };
    take_press(bar);
    draw_solid(bar, BAR);
    draw_text(14 * s, top + 11 * s, px * 1.5f, "CRADLE", GOLD);
    char line[160];
    if (!data_present()) {
        fmt(line, sizeof line, "No demo data in %s (build it, or set CRADLE_DEMO_DATA)", data_path());
    } else if (scene_selected() > 0) {
        fmt(line, sizeof line, "Selected: %s (click id %d) - tap it again to let go", scene_selected_name(), scene_selected());
    } else {
        fmt(line, sizeof line, "Tap the ground to walk, tap a prop to select it");
    }
    char right[32];
    int loading = scene_loading();
    if (loading > 0) {
        fmt(right, sizeof right, "loading %d", loading);
    } else {
        fmt(right, sizeof right, "t=%.1f", (double)g_frame.time);
    }
    float right_x = (float)g_frame.width - text_width(right, px) - 14 * s;
    label(right_x, top + 15 * s, right, DIM);
    label_fit(130 * s, top + 15 * s, right_x - 150 * s, line, WHITE);
}

static void left_panel(void)
{
    float s = g_frame.scale;
    Rect panel = { 14 * s, top + 56 * s, 220 * s, 456 * s };
    float y = header(panel, "SOUND");
    static const char* const names[3] = { "Click", "Coin", "Bell" };
    for (int i = 0; i < 3; i++) {
        if (button((Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, names[i], last_effect == i)) {
            audio_effect(i);
            last_effect = i;
        }
        y += 42 * s;
    }
    if (button((Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, audio_music_on() ? "Music: on" : "Music: off", audio_music_on())) {
        audio_set_music(!audio_music_on());
    }
    y += 42 * s;
    if (button((Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, audio_volume_label(), 0)) {
        audio_cycle_volume();
    }
    y += 54 * s;
    label(panel.x + 14 * s, y, "GAME", GOLD);
    y += 24 * s;
    if (button((Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, settings_quality_label(), 0)) {
        settings_cycle_quality();
        ui_toast(settings_quality_label());
    }
    y += 42 * s;
    if (button((Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, settings_speed_label(), 0)) {
        settings_cycle_speed();
        ui_toast(settings_speed_label());
    }
    y += 42 * s;
    if (hold_button(1, (Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, "Debug (hold)", settings_debug_on())) {
        settings_show_debug();
    }
    y += 42 * s;
    if (hold_button(2, (Rect){ panel.x + 12 * s, y, 196 * s, 36 * s }, "Quit (hold)", 0)) {
        host.pExitGame();
    }
    take_press(panel);
}

/* Where a line of at most n characters ends: the last space that fits, or n. */
static int wrap_at(const char* s, int n)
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

static void right_panels(void)
{
    float s = g_frame.scale, px = px_text();
    Rect treasure = { (float)g_frame.width - 314 * s, top + 56 * s, 300 * s, 230 * s };
    float y = header(treasure, "TREASURE");
    coin_clip = (Rect){ treasure.x + 10 * s, y, treasure.w - 20 * s, treasure.y + treasure.h - 10 * s - y };
    draw_panel(coin_clip, 8 * s, (Color){ 0.02f, 0.03f, 0.05f, 0.6f });
    if (take_press(coin_clip)) {
        audio_effect(1);
        last_effect = 1;
        coin_boost = 720.0f;
    }
    take_press(treasure);

    /* long facts wrap onto an indented second line */
    float width = treasure.w - 28 * s;
    int per_line = (int)((width + px) / (6 * px));
    int rows = 0;
    for (int i = 0; i < device_line_count(); i++) {
        rows += (int)strlen(device_line(i)) > per_line ? 2 : 1;
    }
    Rect device = { treasure.x, treasure.y + treasure.h + 10 * s, treasure.w, 44 * s + (float)rows * 20 * s };
    y = header(device, "DEVICE");
    for (int i = 0; i < device_line_count(); i++) {
        const char* fact = device_line(i);
        int cut = wrap_at(fact, per_line);
        char first[128];
        fmt(first, sizeof first, "%.*s", cut, fact);
        label(device.x + 14 * s, y, first, DIM);
        y += 20 * s;
        if (fact[cut] != '\0') {
            label_fit(device.x + 38 * s, y, width - 24 * s, fact + cut + (fact[cut] == ' '), DIM);
            y += 20 * s;
        }
    }
    take_press(device);
}

static void text_row(void)
{
    float s = g_frame.scale, px = px_text();
    float left = 248 * s, right = (float)g_frame.width - 14 * s;
    Rect copy = { right - 100 * s, (float)g_frame.height - 58 * s, 100 * s, 44 * s };
    Rect box = { left, copy.y, copy.x - 10 * s - left, copy.h };
    int inside = take_press(box);
    int outside = g_frame.pressed && !inside;
    if (button(copy, "Copy", 0)) {
        textbox_copy();
        ui_toast("Copied to the clipboard");
        outside = 0;
    }
    textbox_update(box, inside, outside);
    draw_panel(box, 8 * s, textbox_focused() ? (Color){ 0.16f, 0.20f, 0.28f, 0.95f } : PANEL);
    const char* t = textbox_text();
    float ty = box.y + (box.h - 7 * px) / 2;
    if (t[0] == '\0' && !textbox_focused()) {
        label(box.x + 12 * s, ty, "Tap here and type", DIM);
    } else {
        /* show the end of a long text */
        while (text_width(t, px) > box.w - 30 * s && *t != '\0') {
            t++;
        }
        label(box.x + 12 * s, ty, t, WHITE);
        if (textbox_focused() && fmodf(g_frame.time * 2.0f, 2.0f) < 1.4f) {
            draw_text_solid((Rect){ box.x + 14 * s + text_width(t, px), ty - px, px, 9 * px }, GOLD);
        }
    }
}

static void toast_line(void)
{
    if (toast_left <= 0) {
        return;
    }
    toast_left -= 1.0f / 60.0f;
    float s = g_frame.scale, px = px_text();
    float w = text_width(toast, px) + 32 * s;
    Rect r = { ((float)g_frame.width - w) / 2, (float)g_frame.height - 110 * s, w, 36 * s };
    draw_panel(r, 10 * s, (Color){ 0.05f, 0.05f, 0.08f, 0.85f * clampf(toast_left * 2, 0, 1) });
    label(r.x + 16 * s, r.y + (r.h - 7 * px) / 2, toast, WHITE);
}

void ui_frame(void)
{
    draw_reset();
    top = settings_debug_on() ? 26 : 0; /* the host draws that line at its own size */
    top_bar();
    left_panel();
    right_panels();
    text_row();
    toast_line();
    draw_flush();

    coin_boost *= 0.97f;
    coin_spin = fmodf(coin_spin + (90.0f + coin_boost) * g_frame.dt, 360.0f);
}

/* UI camera space: the orthographic size is half the screen height, so one unit is one pixel, centred. */
void ui_render_list(void)
{
    host.pUIRenderClear();
    host.pUIRenderMesh2D((int32_t)draw_back_mesh());
    float cx = coin_clip.x + coin_clip.w / 2, cy = coin_clip.y + coin_clip.h / 2;
    float size = coin_clip.h * 0.8f;
    Quat q = quat_euler(0, coin_spin, 0);
    host.pPrefabSetTransform2(&coin, cx - (float)g_frame.width / 2, (float)g_frame.height / 2 - cy, 0, size, size, size, q.x, q.y, q.z, q.w);
    host.pUIRenderMesh3D(&coin, coin_clip.x, coin_clip.y, coin_clip.x + coin_clip.w, coin_clip.y + coin_clip.h, 0);
    host.pUIRenderMesh2D((int32_t)draw_text_mesh());
}
