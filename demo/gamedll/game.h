/* Shared state and the small interfaces between the demo's files. */
#ifndef DEMO_GAME_H
#define DEMO_GAME_H

#include <stddef.h>
#include <stdint.h>

#include "cradle_gamedll.h"

/* The host's 73 callbacks, kept by GameDll_SetSystemInfo (main.c). */
#define X(n, slot, name) slot##_fn slot;
struct Host { GAMEDLL_CALLBACKS(X) };
#undef X
extern struct Host host;

/* Layers: the world on 1, the selected prop moved to 2 for the highlight, the UI's 3D models from 20 on. */
#define LAYER_WORLD 1
#define LAYER_SELECTED 2
#define LAYER_UI 20
#define SCENE_MASK ((1 << 0) | (1 << LAYER_WORLD) | (1 << LAYER_SELECTED))

typedef struct { float x, y, z; } Vec3;
typedef struct { float x, y, z, w; } Quat;
typedef struct { float x, y, w, h; } Rect;
typedef struct { float r, g, b, a; } Color;

/* This frame's time and input as GameDll_Update gave them. */
typedef struct Frame {
    int number;
    float time, dt;
    float real_dt;   /* the player's seconds this frame, whatever the game speed */
    int width, height;
    float scale;     /* screen pixels per layout unit (landscape: drawn for 1120x720; portrait: for 480 wide) */
    int portrait;    /* taller than wide: the phone layout */
    int pressed;     /* a finger went down this frame, at (px, py) */
    float px, py;
    int consumed;    /* the UI took this frame's press */
    int down;        /* a finger is down now, at (x, y) */
    float x, y;
    int escape;
} Frame;
extern Frame g_frame;

/* The data directory holds the archives; without it the demo runs its UI only and asks for no asset. */
extern int g_has_data;

/* util.c */
int fmt(char* out, size_t size, const char* format, ...) __attribute__((format(printf, 3, 4)));
int rect_has(Rect r, float x, float y);
Quat quat_euler(float xDeg, float yDeg, float zDeg);
float clampf(float v, float lo, float hi);

/* path.c: the data directory, ending with '/'. */
const char* data_path(void);
int data_present(void);

/* font.c */
uint32_t font_upload(void);

/* draw.c: two batches rebuilt every frame, panels (back) and text (front). */
void draw_init(void);
void draw_reset(void);
void draw_panel(Rect r, float radius, Color c);
void draw_solid(Rect r, Color c);
void draw_text(float x, float y, float px, const char* s, Color c);
void draw_text_solid(Rect r, Color c);
float text_width(const char* s, float px);
void draw_flush(void);
uint32_t draw_back_mesh(void);
uint32_t draw_text_mesh(void);
uint32_t draw_ring_texture(void);

/* ui.c */
void ui_init(void);
void ui_frame(void);
void ui_render_list(void);
void ui_toast(const char* text);

/* scene.c */
void scene_init(void);
void scene_update(void);
void scene_tap(float x, float y);
void scene_pinch(float distance, float previous);
int scene_selected(void);
const char* scene_selected_name(void);
int scene_loading(void);
int scene_project(Vec3 p, float* sx, float* sy);

/* hero.c */
void hero_init(void);
void hero_update(void);
void hero_walk_to(float x, float z);
Vec3 hero_position(void);
Vec3 hero_target(void);
int hero_walking(void);
float hero_clip_length(int walking_clip);
const char* hero_state(void);

/* audio.c */
void audio_init(void);
void audio_effect(int which);
void audio_click(void);
void audio_set_music(int on);
int audio_music_on(void);
int audio_effect_sounding(void); /* the effect button whose sound still plays, or -1 */
void audio_update(void);
void audio_cycle_volume(void);
const char* audio_volume_label(void);

/* device.c */
void device_query(void);
void device_refresh(void); /* the facts that change while running: the screen */
int device_line_count(void);
const char* device_line(int i);

/* settings.c: quality, speed and the debug overlay. */
void settings_init(void);
void settings_cycle_quality(void);
void settings_cycle_speed(void);
void settings_show_debug(void);
const char* settings_quality_label(void);
const char* settings_speed_label(void);
int settings_debug_on(void);
float settings_speed(void);

/* textbox.c */
void textbox_update(int tapped_inside, int tapped_outside);
const char* textbox_text(void);
int textbox_focused(void);
int textbox_modal(void);
void textbox_copy(void);

#endif
