// The least a window boot can take on this machine: raylib opening the same window as the game (1280x720,
// resizable, vsync) and showing one cleared frame, nothing else. It prints its boot line the way the game does,
// so bench/boot_times.py runs it beside the game's builds:
//
//     gcc -O2 bench/window_floor/window_floor.c -o /tmp/window_floor -ldl
//     RAYLIB=out/libraylib.so /tmp/window_floor
//
// RAYLIB names the raylib library to load (the one the game ships beside its executable). Arguments are ignored.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>

typedef struct { unsigned char r, g, b, a; } Color;

static double now_ms(clockid_t clock)
{
    struct timespec t;
    clock_gettime(clock, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

// Milliseconds since the process was started, to the system clock's tick, as the game measures its own age.
static double process_age_ms(void)
{
    FILE *f = fopen("/proc/self/stat", "r");
    if (!f) return 0;
    char line[1024];
    size_t n = fread(line, 1, sizeof line - 1, f);
    fclose(f);
    line[n] = 0;
    // Field 22, counted after the command name's closing parenthesis (field 2).
    char *p = strrchr(line, ')');
    if (!p) return 0;
    unsigned long long start = 0;
    int field = 2;
    for (p++; *p && field < 22; p++)
        if (*p == ' ') field++;
    sscanf(p, "%llu", &start);
    return now_ms(CLOCK_BOOTTIME) - start * 1e3 / sysconf(_SC_CLK_TCK);
}

static void *need(void *lib, const char *name)
{
    void *f = dlsym(lib, name);
    if (!f) { fprintf(stderr, "window_floor: %s has no %s\n", getenv("RAYLIB"), name); exit(1); }
    return f;
}

int main(void)
{
    double main_at = now_ms(CLOCK_MONOTONIC);
    const char *path = getenv("RAYLIB") ? getenv("RAYLIB") : "libraylib.so";
    // The game skips X11's compose table the same way.
    setenv("XCOMPOSEFILE", "/dev/null", 0);
    void *lib = dlopen(path, RTLD_NOW);
    if (!lib) { fprintf(stderr, "window_floor: cannot load %s: %s\n", path, dlerror()); return 1; }
    void (*SetTraceLogLevel)(int) = need(lib, "SetTraceLogLevel");
    void (*SetConfigFlags)(unsigned int) = need(lib, "SetConfigFlags");
    void (*InitWindow)(int, int, const char *) = need(lib, "InitWindow");
    void (*BeginDrawing)(void) = need(lib, "BeginDrawing");
    void (*ClearBackground)(Color) = need(lib, "ClearBackground");
    void (*EndDrawing)(void) = need(lib, "EndDrawing");
    void (*CloseWindow)(void) = need(lib, "CloseWindow");
    double loaded = now_ms(CLOCK_MONOTONIC);

    SetTraceLogLevel(4); // warnings and worse
    SetConfigFlags(0x4 | 0x40); // resizable, vsync: what the game asks for
    InitWindow(1280, 720, "window floor");
    double window = now_ms(CLOCK_MONOTONIC);
    BeginDrawing();
    ClearBackground((Color){ 31, 33, 41, 255 });
    EndDrawing();
    double drawn = now_ms(CLOCK_MONOTONIC);

    double age = process_age_ms();
    double since_main = drawn - main_at;
    printf("[info] First frame after %.0f ms (runtime %.0f, library %.0f, window %.0f, draw %.0f)\n", age,
           age > since_main ? age - since_main : 0, loaded - main_at, window - loaded, drawn - window);
    fflush(stdout);
    CloseWindow();
    return 0;
}
