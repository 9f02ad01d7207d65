/* Small helpers shared by the demo's files. */
#include <math.h>
#include <stdarg.h>
#include <stdio.h>

#include "game.h"

int fmt(char* out, size_t size, const char* format, ...)
{
    va_list args;
    va_start(args, format);
    int n = vsnprintf(out, size, format, args);
    va_end(args);
    return n;
}

int rect_has(Rect r, float x, float y)
{
    return x >= r.x && x < r.x + r.w && y >= r.y && y < r.y + r.h;
}

static Quat quat_mul(Quat a, Quat b)
{
    Quat q = {
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z,
    };
    return q;
}

/* The engine's Euler order: z first, then x, then y. */
Quat quat_euler(float xDeg, float yDeg, float zDeg)
{
    const float k = 3.14159265f / 360.0f;
    Quat qx = { sinf(xDeg * k), 0, 0, cosf(xDeg * k) };
    Quat qy = { 0, sinf(yDeg * k), 0, cosf(yDeg * k) };
    Quat qz = { 0, 0, sinf(zDeg * k), cosf(zDeg * k) };
    return quat_mul(quat_mul(qy, qx), qz);
}

float clampf(float v, float lo, float hi)
{
    return v < lo ? lo : (v > hi ? hi : v);
}
