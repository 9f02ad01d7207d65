/* Sound effects, all in one exclusive group (a new effect silences the last, so at most one plays), and
   the music switch. */
#include "game.h"

#define EFFECT_GROUP 1

static const char* const effects[3] = { "click_audio", "coin_audio", "bell_audio" };
static int music_on;

/* Which effect button's sound still plays, and for how long: the table has no "is it playing" query,
   so the lengths are the generator's (demo/generator/Sounds/Synth.cs). */
static const float effect_seconds[3] = { 0.06f, 0.45f, 1.2f };
static int sounding = -1;
static float sounding_left;

#define CACHE_SOUNDS 1

/* A played sound's asset would unload as soon as the sound ends or stops; preloading keeps the sounds in
   memory, so a button press or the music switch plays at once without opening the archive again. */
void audio_init(void)
{
    if (!g_has_data) {
        return;
    }
    for (int i = 0; i < 3; i++) {
        host.pPreloadCreate(effects[i], CACHE_SOUNDS);
    }
    host.pPreloadCreate("music_audio", CACHE_SOUNDS);
    audio_set_music(1);
}

void audio_effect(int which)
{
    if (g_has_data && which >= 0 && which < 3) {
        host.pPlayAudio(effects[which], 1.0f, EFFECT_GROUP);
        sounding = which;
        sounding_left = effect_seconds[which];
    }
}

/* The UI's own feedback, a quieter click in the same group. */
void audio_click(void)
{
    if (g_has_data) {
        host.pPlayAudio("click_audio", 0.5f, EFFECT_GROUP);
        sounding = -1; /* the group has room for one: the click silenced the effect */
    }
}

void audio_set_music(int on)
{
    music_on = on;
    if (!g_has_data) {
        return;
    }
    if (on) {
        host.pPlayMusic("music_audio", 0.5f);
    } else {
        host.pStop(""); /* the empty name stops the music, not the effects */
    }
}

static int volume_step;
static const float volumes[3] = { 1.0f, 0.5f, 0.15f };
static const char* const volume_labels[3] = { "Volume: 100%", "Volume: 50%", "Volume: 15%" };

void audio_cycle_volume(void)
{
    volume_step = (volume_step + 1) % 3;
    host.pSetVolume(volumes[volume_step], 0);
    host.pSetVolume(volumes[volume_step] * 0.5f, 1);
}

const char* audio_volume_label(void) { return volume_labels[volume_step]; }

void audio_update(void)
{
    sounding_left -= g_frame.real_dt;
    if (sounding_left <= 0) {
        sounding = -1;
    }
}

int audio_effect_sounding(void) { return sounding; }

int audio_music_on(void)
{
    return music_on;
}
