/*
 * The hero: a skeleton model with a skin bound to it and two clips. It idles, walks to where the player
 * taps, turning to face the way it goes, and cross-fades between the clips.
 */
#include <math.h>

#include "game.h"
#include "layout.h"

#define HERO_SPEED 1.8f     /* scene units per second of game time */
#define TURN_SPEED 540.0f   /* degrees per second */
#define BLEND_TIME 0.25f

/* The model faces its own +z, which the packer mirrors to the engine's -z: turn it round so yaw 0 looks along +z. */
#define MODEL_YAW 180.0f

static uint64_t skeleton, skin, idle, walk;
static Vec3 pos, target;
static float yaw = 180.0f; /* facing the camera */
static int walking, bound, playing;

void hero_init(void)
{
    skeleton = host.pPrefabCreate("hero_skeleton");
    skin = host.pPrefabCreate("hero_skin");
    idle = host.pPrefabCreate("hero_idle_anim");
    walk = host.pPrefabCreate("hero_walk_anim");
    host.pPrefabSetParent(&skin, &skeleton, NULL);
    host.pPrefabSetClickID(&skin, CLICK_HERO);
    host.pPrefabSetLayer(&skeleton, LAYER_WORLD, 1, 1);
    host.pPrefabSetTransform(&skeleton, 0, 0, 0, 1, 1, 1, 0, yaw + MODEL_YAW, 0);
}

/* The skin binds when both it and the skeleton have loaded; setting the layer again gives the bound
   renderer the skeleton's shadow flags. */
static void bind_when_loaded(void)
{
    if (!bound && host.pPrefabComplete(&skeleton) == 1 && host.pPrefabComplete(&skin) == 1) {
        host.pPrefabSetParent(&skin, &skeleton, NULL);
        host.pPrefabSetLayer(&skeleton, LAYER_WORLD, 1, 1);
        bound = 1;
    }
    if (!playing && host.pPrefabComplete(&skeleton) == 1 && host.pPrefabComplete(&idle) == 1) {
        host.pPrefabSetAnim(&skeleton, &idle, 1.0f, 0.0f, 0.0f);
        playing = 1;
    }
}

void hero_walk_to(float x, float z)
{
    target.x = clampf(x, -GROUND_LIMIT, GROUND_LIMIT);
    target.z = clampf(z, -GROUND_LIMIT, GROUND_LIMIT);
    if (!walking && playing) {
        host.pPrefabSetAnim(&skeleton, &walk, 1.0f, BLEND_TIME, 0.0f);
    }
    walking = 1;
}

static float turn_towards(float from, float to, float step)
{
    float d = fmodf(to - from + 540.0f, 360.0f) - 180.0f;
    return fabsf(d) <= step ? to : from + (d > 0 ? step : -step);
}

void hero_update(void)
{
    bind_when_loaded();
    if (!walking) {
        return;
    }
    float dx = target.x - pos.x, dz = target.z - pos.z;
    float dist = sqrtf(dx * dx + dz * dz);
    float step = HERO_SPEED * g_frame.dt;
    if (dist > 1e-4f) {
        yaw = turn_towards(yaw, atan2f(dx, dz) * 57.2957795f, TURN_SPEED * g_frame.dt);
    }
    if (dist <= step) {
        pos.x = target.x;
        pos.z = target.z;
        walking = 0;
        if (playing) {
            host.pPrefabSetAnim(&skeleton, &idle, 1.0f, BLEND_TIME, 0.0f);
        }
    } else {
        pos.x += dx / dist * step;
        pos.z += dz / dist * step;
    }
    host.pPrefabSetPosition(&skeleton, pos.x, 0, pos.z);
    Quat q = quat_euler(0, yaw + MODEL_YAW, 0);
    host.pPrefabSetQuaternion(&skeleton, q.x, q.y, q.z, q.w);
}

Vec3 hero_position(void) { return pos; }
Vec3 hero_target(void) { return target; }
int hero_walking(void) { return walking; }

/* Clip lengths, known once the clips have loaded (they load at once: clips are never queued). */
float hero_clip_length(int walking_clip)
{
    return host.pPrefabGetAnimLength(walking_clip ? "hero_walk_anim" : "hero_idle_anim");
}

const char* hero_state(void)
{
    if (!bound) {
        return "loading";
    }
    return walking ? "walking" : "idle";
}
