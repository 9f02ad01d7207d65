/* Quality (frame rate, vertical sync, shadows), game speed and the host's debug overlay. */
#include "game.h"

static int quality = 3;
static int speed = 1;
static int debug_on;

static const float speeds[4] = { 0.5f, 1.0f, 2.0f, 0.0f };
static const char* const speed_labels[4] = { "Speed: 0.5x", "Speed: 1x", "Speed: 2x", "Speed: paused" };
static const char* const quality_labels[4] = { "Quality: low", "Quality: medium", "Quality: good", "Quality: best" };

void settings_init(void)
{
    host.pSystemQuality(quality);
    host.pSystemSpeed(speeds[speed]);
}

void settings_cycle_quality(void)
{
    quality = (quality + 1) % 4;
    host.pSystemQuality(quality);
}

void settings_cycle_speed(void)
{
    speed = (speed + 1) % 4;
    host.pSystemSpeed(speeds[speed]);
    /* sound stops with the game: paused while game time stands still */
    if (speeds[speed] == 0.0f) {
        host.pPause(1);
    } else if (speed == 0) {
        host.pPause(0);
    }
}

/* The host keeps the overlay on for the rest of the run once asked. */
void settings_show_debug(void)
{
    host.pSystemInfomation("debugstring", NULL, 0);
    debug_on = 1;
}

float settings_speed(void) { return speeds[speed]; }

const char* settings_quality_label(void) { return quality_labels[quality]; }
const char* settings_speed_label(void) { return speed_labels[speed]; }
int settings_debug_on(void) { return debug_on; }
