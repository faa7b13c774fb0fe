/* An LD_PRELOAD library that writes when each glXSwapBuffers call begins and returns, in
 * milliseconds of CLOCK_MONOTONIC, one "BEGIN_MS END_MS" line per swap, to the file named by
 * MEADOWDASH_SWAP_LOG when the process exits (kept in memory until then, so timing a swap
 * costs no system call). The window library looks glXSwapBuffers up with dlsym in the GL
 * library it opened, which a preloaded definition alone would not catch, so dlsym is wrapped
 * too. Build: gcc -shared -fPIC -O2 -o swaphook.so swaphook.c -ldl */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

typedef void (*swap_fn)(void *display, unsigned long drawable);
typedef void *(*dlsym_fn)(void *handle, const char *name);

static swap_fn real_swap;
static dlsym_fn real_dlsym;
#define MAX_SWAPS (1 << 20)
static double swaps[MAX_SWAPS][2];
static long count;

static double now_ms(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1000.0 + t.tv_nsec / 1e6;
}

static void find_dlsym(void)
{
    if (real_dlsym) return;
    real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
}

__attribute__((destructor)) static void write_log(void)
{
    const char *path = getenv("MEADOWDASH_SWAP_LOG");
    FILE *out;
    long i;
    if (count == 0 || !path || !*path || !(out = fopen(path, "w"))) return; /* processes that never swapped leave it alone */
    for (i = 0; i < count; i++) fprintf(out, "%.3f %.3f\n", swaps[i][0], swaps[i][1]);
    fclose(out);
}

void glXSwapBuffers(void *display, unsigned long drawable)
{
    double begin, end;
    if (!real_swap) {
        find_dlsym();
        real_swap = (swap_fn)real_dlsym(RTLD_NEXT, "glXSwapBuffers");
        if (!real_swap) {
            void *gl = dlopen("libGL.so.1", RTLD_LAZY | RTLD_NOLOAD);
            if (!gl) gl = dlopen("libGL.so.1", RTLD_LAZY);
            if (gl) real_swap = (swap_fn)real_dlsym(gl, "glXSwapBuffers");
        }
        if (!real_swap) return;
    }
    begin = now_ms();
    real_swap(display, drawable);
    end = now_ms();
    if (count < MAX_SWAPS) {
        swaps[count][0] = begin;
        swaps[count][1] = end;
        count++;
    }
}

void *dlsym(void *handle, const char *name)
{
    void *found;
    find_dlsym();
    found = real_dlsym(handle, name);
    if (found && strcmp(name, "glXSwapBuffers") == 0 && found != (void *)glXSwapBuffers) {
        if (!real_swap) real_swap = (swap_fn)found;
        return (void *)glXSwapBuffers;
    }
    return found;
}
