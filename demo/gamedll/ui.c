/*
 * The UI, immediate mode: every frame the panels, buttons and text are drawn into the two batches and the
 * render list is issued again (panels, the turning coin on its own UI layer with a clip rectangle, text).
 * A press that lands on the UI is taken here and never reaches the scene.
 */
#include <math.h>
#include <string.h>

#include "game.h"
#include "ui.h"

static uint64_t coin;
static Rect coin_clip;
static float coin_spin, coin_boost;
static char toast[96];
static float toast_left;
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

/* Where the panels go this frame, in screen pixels. Landscape: controls on the left, treasure and device
   on the right. Portrait (phones held upright): device facts across the top, controls in two columns
   below with the treasure beside them. Everything follows the screen as it is now. */
typedef struct {
    Rect controls, treasure, device;
    int cols;
} Layout;

static Layout layout;

static int device_rows(float width, int* per_line);

static void place_panels(void)
{
    float s = g_frame.scale, w = (float)g_frame.width;
    if (!g_frame.portrait) {
        layout.cols = 1;
        layout.controls = (Rect){ 14 * s, top + 56 * s, 220 * s, 498 * s };
        layout.treasure = (Rect){ w - 314 * s, top + 56 * s, 300 * s, 230 * s };
        int per_line;
        int rows = device_rows(layout.treasure.w - 28 * s, &per_line);
        layout.device = (Rect){ layout.treasure.x, layout.treasure.y + layout.treasure.h + 10 * s, layout.treasure.w,
                                44 * s + (float)rows * 20 * s };
        /* on a short screen the facts that do not fit above the text row are left out */
        float room = (float)g_frame.height - 68 * s - layout.device.y;
        layout.device.h = fminf(layout.device.h, fmaxf(44 * s, room));
        return;
    }
    layout.cols = 2;
    int per_line;
    float dw = w - 28 * s - 150 * s;
    int rows = device_rows(dw - 28 * s, &per_line);
    layout.device = (Rect){ 14 * s, top + 56 * s, dw, 44 * s + (float)rows * 20 * s };
    layout.treasure = (Rect){ layout.device.x + dw + 10 * s, layout.device.y, 140 * s, layout.device.h };
    layout.controls = (Rect){ 14 * s, layout.device.y + layout.device.h + 10 * s, w - 28 * s, 330 * s };
}

static void top_bar(void)
{
    float s = g_frame.scale, px = px_text();
    Rect bar = { 0, top, (float)g_frame.width, 44 * s };
    take_press(bar);
    draw_solid(bar, BAR);
    draw_text(14 * s, top + 11 * s, px * 1.5f, "CRADLE", GOLD);
    char line[160];
    if (!g_has_data) {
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
    /* the line starts after the title as drawn, whatever the text size rounds to */
    float line_x = 14 * s + text_width("CRADLE", px * 1.5f) + 16 * s;
    label_fit(line_x, top + 15 * s, right_x - line_x - 16 * s, line, WHITE);
}

/* Button i of a section laid out in the panel's columns, rows 42 units apart from y. */
static Rect cell(int i, float y)
{
    float s = g_frame.scale;
    Rect p = layout.controls;
    int cols = layout.cols;
    float gap = 8 * s, bw = (p.w - 24 * s - (float)(cols - 1) * gap) / (float)cols;
    return (Rect){ p.x + 12 * s + (float)(i % cols) * (bw + gap), y + (float)(i / cols) * 42 * s, bw, 36 * s };
}

static float section_end(int count, float y)
{
    return y + (float)((count + layout.cols - 1) / layout.cols) * 42 * g_frame.scale;
}

static void controls_panel(void)
{
    float s = g_frame.scale;
    Rect panel = layout.controls;
    float y = header(panel, "SOUND");
    static const char* const names[3] = { "Click", "Coin", "Bell" };
    int sounding = audio_effect_sounding();
    for (int i = 0; i < 3; i++) {
        if (button(cell(i, y), names[i], sounding == i)) {
            audio_effect(i);
        }
    }
    if (button(cell(3, y), audio_music_on() ? "Music: on" : "Music: off", audio_music_on())) {
        audio_click();
        audio_set_music(!audio_music_on());
    }
    if (button(cell(4, y), audio_volume_label(), 0)) {
        audio_click();
        audio_cycle_volume();
    }
    y = section_end(5, y) + 12 * s;
    label(panel.x + 14 * s, y, "GAME", GOLD);
    y += 24 * s;
    if (button(cell(0, y), settings_quality_label(), 0)) {
        audio_click();
        settings_cycle_quality();
        ui_toast(settings_quality_label());
    }
    if (button(cell(1, y), settings_speed_label(), 0)) {
        audio_click();
        settings_cycle_speed();
        ui_toast(settings_speed_label());
    }
    if (button(cell(2, y), "Movie", 0)) {
        /* full screen until its end or the first touch; the host looks the name up as a file path */
        char movie[512];
        fmt(movie, sizeof movie, "%sintro.y4m", data_path());
        host.pSystemMovie(movie);
    }
    if (hold_button(1, cell(3, y), "Debug (hold)", settings_debug_on())) {
        settings_show_debug();
    }
    if (hold_button(2, cell(4, y), "Quit (hold)", 0)) {
        host.pExitGame();
    }
    take_press(panel);
}

/* Rows the device facts take at this width: a long fact wraps onto indented rows. */
static int device_rows(float width, int* per_line)
{
    float px = px_text();
    *per_line = (int)((width + px) / (6 * px));
    int first = *per_line, rest = *per_line - 2;
    int rows = 0;
    for (int i = 0; i < device_line_count(); i++) {
        const char* fact = device_line(i);
        int n = first > 0 ? wrap_at(fact, first) : (int)strlen(fact);
        rows++;
        fact += n;
        while (*fact != '\0' && rest > 0 && rows < 32) {
            fact += *fact == ' ';
            fact += wrap_at(fact, rest);
            rows++;
        }
    }
    return rows;
}

static void treasure_panel(void)
{
    float s = g_frame.scale;
    Rect treasure = layout.treasure;
    float y = header(treasure, "TREASURE");
    coin_clip = (Rect){ treasure.x + 10 * s, y, treasure.w - 20 * s, treasure.y + treasure.h - 10 * s - y };
    draw_panel(coin_clip, 8 * s, (Color){ 0.02f, 0.03f, 0.05f, 0.6f });
    if (take_press(coin_clip)) {
        audio_effect(1);
        coin_boost = 720.0f;
    }
    take_press(treasure);
}

static void device_panel(void)
{
    float s = g_frame.scale, px = px_text();
    Rect device = layout.device;
    int per_line;
    device_rows(device.w - 28 * s, &per_line);
    float y = header(device, "DEVICE");
    float last = device.y + device.h - 24 * s;
    for (int i = 0; i < device_line_count() && y <= last; i++) {
        const char* fact = device_line(i);
        int cut = wrap_at(fact, per_line);
        char row[128];
        fmt(row, sizeof row, "%.*s", cut, fact);
        label(device.x + 14 * s, y, row, DIM);
        y += 20 * s;
        fact += cut;
        while (*fact != '\0' && per_line > 2 && y <= last) {
            fact += *fact == ' ';
            cut = wrap_at(fact, per_line - 2);
            fmt(row, sizeof row, "%.*s", cut, fact);
            label(device.x + 14 * s + 12 * px, y, row, DIM);
            y += 20 * s;
            fact += cut;
        }
    }
    take_press(device);
}

static void text_row(void)
{
    float s = g_frame.scale, px = px_text();
    float left = g_frame.portrait ? 14 * s : layout.controls.x + layout.controls.w + 14 * s, right = (float)g_frame.width - 14 * s;
    Rect copy = { right - 100 * s, (float)g_frame.height - 58 * s, 100 * s, 44 * s };
    Rect box = { left, copy.y, copy.x - 10 * s - left, copy.h };
    int inside = take_press(box);
    int outside = g_frame.pressed && !inside;
    if (button(copy, "Copy", 0)) {
        audio_click();
        textbox_copy();
        ui_toast("Copied to the clipboard");
        outside = 0;
    }
    textbox_update(inside, outside);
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
    toast_left -= g_frame.real_dt;
    float s = g_frame.scale, px = px_text();
    float w = text_width(toast, px) + 32 * s;
    Rect r = { ((float)g_frame.width - w) / 2, (float)g_frame.height - 110 * s, w, 36 * s };
    draw_panel(r, 10 * s, (Color){ 0.05f, 0.05f, 0.08f, 0.85f * clampf(toast_left * 2, 0, 1) });
    label(r.x + 16 * s, r.y + (r.h - 7 * px) / 2, toast, WHITE);
}

void ui_frame(void)
{
    draw_reset();
    if (g_frame.pressed && textbox_modal()) {
        g_frame.consumed = 1;
    }
    top = settings_debug_on() ? 26 : 0; /* the host draws that line at its own size */
    place_panels();
    top_bar();
    controls_panel();
    treasure_panel();
    device_panel();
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
    float size = fminf(coin_clip.w, coin_clip.h) * 0.8f;
    Quat q = quat_euler(0, coin_spin, 0);
    host.pPrefabSetTransform2(&coin, cx - (float)g_frame.width / 2, (float)g_frame.height / 2 - cy, 0, size, size, size, q.x, q.y, q.z, q.w);
    host.pUIRenderMesh3D(&coin, coin_clip.x, coin_clip.y, coin_clip.x + coin_clip.w, coin_clip.y + coin_clip.h, 0);
    host.pUIRenderMesh2D((int32_t)draw_text_mesh());
}
