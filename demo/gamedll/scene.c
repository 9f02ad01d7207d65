/*
 * The 3D scene: camera, shadow light, fog, the lightmapped ground, the props and picking. A tap on a prop
 * selects it (its click id answers the ray cast; the selected prop moves to its own layer, which the UI
 * highlights); a tap on the ground sends the hero there, marked by an overlay ring on screen and a ring
 * drawn in the scene.
 */
#include <math.h>
#include <string.h>

#include "game.h"
#include "layout.h"

#define CAMERA_HEIGHT 6.5f
#define CAMERA_BACK 11.0f
#define CAMERA_PITCH 26.0f /* degrees down: the far ground fades into the fog at the top of the view */
#define CAMERA_FOV 45.0f

typedef struct Prop {
    const char* name;
    const char* archive;
    int click;
    float x, z, yaw;
    uint64_t handle;
} Prop;

static Prop props[3] = {
    { "Crate", "prefab_crate", CLICK_CRATE, CRATE_X, CRATE_Z, CRATE_YAW, 0 },
    { "Barrel", "prefab_barrel", CLICK_BARREL, BARREL_X, BARREL_Z, 0, 0 },
    { "Lamp post", "prefab_lamp", CLICK_LAMP, LAMP_X, LAMP_Z, 0, 0 },
};

static uint64_t ground, lightmap;
static int lightmap_applied;
static int selected = -1;
static Vec3 look;   /* the point the camera looks at; follows the hero */
static float marker_age = 10;
static float zoom = 1.0f; /* camera distance factor, changed by a two-finger pinch */

void scene_init(void)
{
    /* The shadow light first: the renderer lights the scene with the first active directional light it
       meets, so the host's "light" node must come before the model roots that SetPath makes. The ground's
       own fill light then only lights the scene while the quality setting has the shadow light off. */
    host.pSetOption(1, 50.0f, 30.0f, 0.0f);
    host.pSetCameraProperty(CAMERA_FOV);
    host.pSetCameraCullMask(SCENE_MASK);
    if (!g_has_data) {
        return;
    }
    host.pSetPath(data_path());
    /* the fog fades to the colour the scene camera clears to, so the far ground meets the sky */
    host.pSceneFog(1, 1, 16.0f, 48.0f, 0.02f, 0.188f, 0.298f, 0.471f, 1.0f);
    host.pSceneLightmapMode(0, 1);

    ground = host.pPrefabCreate("prefab_ground");
    host.pPrefabSetLayer(&ground, LAYER_WORLD, 0, 1);
    host.pPrefabSetLightmap(&ground, "GroundMesh", 0, 1, 1, 0, 0);
    lightmap = host.pPrefabCreate("lightmap_tex");

    for (int i = 0; i < 3; i++) {
        Prop* p = &props[i];
        p->handle = host.pPrefabCreate(p->archive);
        host.pPrefabSetTransform(&p->handle, p->x, 0, p->z, 1, 1, 1, 0, p->yaw, 0);
        host.pPrefabSetLayer(&p->handle, LAYER_WORLD, 1, 1);
        host.pPrefabSetClickID(&p->handle, p->click);
    }
    /* the lamp's own light reaches the world, not the UI's models */
    host.pPrefabSetLightMask(&props[2].handle, SCENE_MASK);
    /* the host only sizes native meshes; the demo asks for one small one to show the call */
    host.pFillNativeMesh(0, 4, 6, NULL, NULL, 1, 0, 1, 0);
    hero_init();
}

static void select_prop(int i)
{
    if (selected >= 0) {
        host.pPrefabSetLayer(&props[selected].handle, LAYER_WORLD, 1, 1);
    }
    selected = i == selected ? -1 : i;
    if (selected >= 0) {
        host.pPrefabSetLayer(&props[selected].handle, LAYER_SELECTED, 1, 1);
        char line[64];
        fmt(line, sizeof line, "%s: click id %d", props[selected].name, props[selected].click);
        ui_toast(line);
    }
}

void scene_tap(float x, float y)
{
    float ray[6];
    host.pGetRayFromScreen(x, y, ray);
    const float unset = -1e30f;
    float px = unset, py = unset, pz = unset, nx = 0, ny = 0, nz = 0;
    int id = host.pSceneIntersect(ray[0], ray[1], ray[2], ray[3], ray[4], ray[5], SCENE_MASK, &px, &py, &pz, &nx, &ny, &nz);
    for (int i = 0; i < 3; i++) {
        if (id == props[i].click) {
            audio_click();
            select_prop(i);
            return;
        }
    }
    if (id == CLICK_HERO) {
        audio_effect(2);
        ui_toast("Hero: click id 20");
        return;
    }
    if (id == -1 || py == unset) {
        /* nothing hit (or no hit point given): meet the ground plane y = 0 ourselves */
        if (ray[4] > -1e-4f) {
            return;
        }
        float t = -ray[1] / ray[4];
        px = ray[0] + ray[3] * t;
        pz = ray[2] + ray[5] * t;
    }
    if (selected >= 0) {
        select_prop(selected);
    }
    hero_walk_to(px, pz);
    marker_age = 0;
}

/* Where a world point lands on screen, through the camera's own matrix. */
int scene_project(Vec3 p, float* sx, float* sy)
{
    float m[16];
    host.pGetCameraMatrix(m);
    float cx = m[0] * p.x + m[4] * p.y + m[8] * p.z + m[12];
    float cy = m[1] * p.x + m[5] * p.y + m[9] * p.z + m[13];
    float cw = m[3] * p.x + m[7] * p.y + m[11] * p.z + m[15];
    if (cw <= 1e-5f) {
        return 0;
    }
    *sx = (cx / cw * 0.5f + 0.5f) * (float)g_frame.width;
    *sy = (0.5f - cy / cw * 0.5f) * (float)g_frame.height;
    return 1;
}

static void follow_camera(void)
{
    Vec3 h = hero_position();
    float k = clampf(g_frame.dt * 2.0f, 0, 1);
    look.x += (h.x * 0.6f - look.x) * k;
    look.z += (h.z * 0.6f - look.z) * k;
    Quat q = quat_euler(CAMERA_PITCH, 0, 0);
    host.pSetCamera(look.x, CAMERA_HEIGHT * zoom, look.z - CAMERA_BACK * zoom, q.x, q.y, q.z, q.w);
}

/* The walk target: a ring overlay on screen that fades out, and a flat ring on the ground. */
static void draw_marker(void)
{
    marker_age += g_frame.dt;
    Vec3 t = hero_target();
    static float vertex[4 * 12];
    static int16_t index[6] = { 0, 1, 2, 0, 2, 3 };
    if (!hero_walking()) {
        host.pUIFillSceneUI(draw_ring_texture(), vertex, 0, index, 0);
    } else {
        const float r = 0.6f;
        float corners[4][4] = { { -r, -r, 0, 0 }, { r, -r, 1, 0 }, { r, r, 1, 1 }, { -r, r, 0, 1 } };
        for (int i = 0; i < 4; i++) {
            float rec[12] = { t.x + corners[i][0], 0.03f, t.z + corners[i][1], 0, corners[i][2], corners[i][3], 0, 0,
                              1.0f, 0.9f, 0.3f, 0.9f };
            memcpy(&vertex[i * 12], rec, sizeof rec);
        }
        host.pUIFillSceneUI(draw_ring_texture(), vertex, sizeof vertex, index, sizeof index);
    }
    float sx, sy;
    if (marker_age < 1.0f && scene_project(t, &sx, &sy)) {
        float size = (20.0f + 40.0f * marker_age) * g_frame.scale;
        float rec[10] = { (float)draw_ring_texture(), 1.0f - marker_age, sx - size, sy - size, sx + size, sy + size, 0, 0, 1, 1 };
        host.pUIRenderOverlay(1, rec);
    }
}

void scene_update(void)
{
    if (!lightmap_applied && host.pPrefabComplete(&lightmap) == 1) {
        host.pSceneLightmapTexture(0, &lightmap);
        lightmap_applied = 1;
    }
    follow_camera();
    draw_marker();
    if (selected >= 0) {
        host.pUIHighlightLayer(LAYER_SELECTED);
    }
}

/* Fingers moving apart bring the camera closer. */
void scene_pinch(float distance, float previous)
{
    if (distance > 1 && previous > 1) {
        zoom = clampf(zoom * previous / distance, 0.5f, 1.6f);
    }
}

int scene_selected(void) { return selected >= 0 ? props[selected].click : 0; }
const char* scene_selected_name(void) { return selected >= 0 ? props[selected].name : ""; }
int scene_loading(void) { return (int)host.pAssetLoadingCount(); }
