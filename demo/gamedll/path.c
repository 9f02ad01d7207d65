/*
 * Finding the data directory. CRADLE_DEMO_DATA wins when set; otherwise the "data" folder beside this
 * module, which is where the build puts the packed archives (so `dotnet run` needs no configuration);
 * then beside the executable; otherwise "data/" relative to the working directory.
 */
#define _GNU_SOURCE
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#if !defined(_WIN32)
#include <dlfcn.h>
#include <unistd.h>
#endif

#include "game.h"

static char path[4096];

static void set_dir(const char* dir, size_t len, const char* child)
{
    if (len + strlen(child) + 2 >= sizeof path) {
        fmt(path, sizeof path, "data/");
        return;
    }
    memcpy(path, dir, len);
    path[len] = '\0';
    if (len > 0 && path[len - 1] != '/' && path[len - 1] != '\\') {
        strcat(path, "/");
    }
    strcat(path, child);
}

const char* data_path(void)
{
    if (path[0] != '\0') {
        return path;
    }
    const char* env = getenv("CRADLE_DEMO_DATA");
    if (env != NULL && env[0] != '\0') {
        set_dir(env, strlen(env), "");
        return path;
    }
#if !defined(_WIN32)
    Dl_info info;
    if (dladdr((void*)&data_path, &info) != 0 && info.dli_fname != NULL) {
        const char* slash = strrchr(info.dli_fname, '/');
        if (slash != NULL) {
            set_dir(info.dli_fname, (size_t)(slash - info.dli_fname), "data/");
            return path;
        }
    }
#endif
#if defined(__linux__)
    /* a module found on the library path may know only its bare name: try beside the executable */
    char exe[4096];
    ssize_t n = readlink("/proc/self/exe", exe, sizeof exe - 1);
    if (n > 0) {
        exe[n] = '\0';
        const char* slash = strrchr(exe, '/');
        if (slash != NULL) {
            set_dir(exe, (size_t)(slash - exe), "data/");
            return path;
        }
    }
#endif
    fmt(path, sizeof path, "data/");
    return path;
}

/* The manifest archive is the one file every packed data directory has. */
int data_present(void)
{
    char file[4200];
    fmt(file, sizeof file, "%sgame", data_path());
    FILE* f = fopen(file, "rb");
    if (f == NULL) {
        return 0;
    }
    fclose(f);
    return 1;
}
