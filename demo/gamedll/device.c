/* The device facts shown in the info panel, asked at start-up; the screen line follows resizes. */
#include <string.h>

#include "game.h"

#define LINES 7

static char lines[LINES][96];

static void text_fact(int line, const char* label, const char* key)
{
    char value[64];
    int n = host.pSystemInfomation(key, value, (int32_t)sizeof value);
    value[n > 0 && n < (int)sizeof value ? n : 0] = '\0';
    fmt(lines[line], sizeof lines[line], "%s %s", label, n > 0 ? value : "-");
}

void device_query(void)
{
    text_fact(0, "Model:", "DeviceModel");
    text_fact(1, "CPU:", "ProcessorType");
    text_fact(2, "OS:", "OperatingSystem");
    /* numbers asked by value: no buffer */
    fmt(lines[3], sizeof lines[3], "Memory: %d MB", host.pSystemInfomation("MemorySize", NULL, 0));
    device_refresh();
    int os = host.pSystemInfomation("OS", NULL, 0);
    fmt(lines[5], sizeof lines[5], "Platform: %s", os == 1 ? "Android" : os == 2 ? "iOS" : "desktop");
    fmt(lines[6], sizeof lines[6], "Network: %s", host.pSystemInfomation("Network", NULL, 0) == 1 ? "LAN" : "none");
}

void device_refresh(void)
{
    fmt(lines[4], sizeof lines[4], "Screen: %dx%d %ddpi", host.pSystemInfomation("ScreenWidth", NULL, 0),
        host.pSystemInfomation("ScreenHeight", NULL, 0), host.pSystemInfomation("DPI", NULL, 0));
}

int device_line_count(void) { return LINES; }

const char* device_line(int i)
{
    return i >= 0 && i < LINES ? lines[i] : "";
}
