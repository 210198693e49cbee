// Does the GL driver draw the pictures of several contexts side by side when each is issued from a thread of its own?
// Every picture is the same lit sphere of about 75,000 triangles at a role's 360 x 640 with depth test and back-face
// culling; a frame is every thread's pictures, each thread waiting for its own (glFinish).
//   context-threads THREADS [shared|sharegroup|separate] [TRIANGLES] [PICTURES_PER_THREAD]
// shared: one display connection for all contexts; sharegroup: the same, every context sharing the objects of one main
// context (as role textures would be shared with the window's context); separate: a display connection per thread.
// Build: gcc -O2 -o context-threads context_threads.c -lGL -lX11 -lpthread -lm (needs a display: xvfb-run -a).
#include <X11/Xlib.h>
#include <GL/gl.h>
#include <GL/glx.h>
#include <pthread.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <math.h>
#include <time.h>

static int g_threads = 4, g_frames = 60, g_separate = 0, g_tris = 75000, g_pictures = 1;
static Display *g_shared;
static GLXContext g_main;
static int g_sharegroup;
static float *g_verts, *g_norms;
static int g_count;

static double now(void) { struct timespec t; clock_gettime(CLOCK_MONOTONIC, &t); return t.tv_sec + t.tv_nsec * 1e-9; }

static void build(void) {
    int n = (int)sqrt(g_tris / 2.0);
    g_count = n * n * 6;
    g_verts = malloc(sizeof(float) * 3 * g_count); g_norms = malloc(sizeof(float) * 3 * g_count);
    int k = 0;
    for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) {
        int q[6][2] = {{i,j},{i+1,j},{i,j+1},{i+1,j},{i+1,j+1},{i,j+1}};
        for (int v = 0; v < 6; v++) {
            float th = (float)q[v][0] / n * 3.14159f, ph = (float)q[v][1] / n * 6.28318f;
            float x = sinf(th) * cosf(ph), y = cosf(th), z = sinf(th) * sinf(ph);
            g_verts[k*3] = x * 0.9f; g_verts[k*3+1] = y * 0.9f; g_verts[k*3+2] = z * 0.9f;
            g_norms[k*3] = x; g_norms[k*3+1] = y; g_norms[k*3+2] = z; k++;
        }
    }
}

static void *run(void *arg) {
    double *out = arg;
    Display *d = g_separate ? XOpenDisplay(NULL) : g_shared;
    if (!d) { fprintf(stderr, "no display\n"); exit(1); }
    int attrs[] = { GLX_DRAWABLE_TYPE, GLX_PBUFFER_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DEPTH_SIZE, 24, None };
    int nc = 0;
    GLXFBConfig *cfg = glXChooseFBConfig(d, DefaultScreen(d), attrs, &nc);
    if (!cfg || nc == 0) { fprintf(stderr, "no config\n"); exit(1); }
    int pb[] = { GLX_PBUFFER_WIDTH, 360, GLX_PBUFFER_HEIGHT, 640, None };
    GLXPbuffer buf = glXCreatePbuffer(d, cfg[0], pb);
    GLXContext ctx = glXCreateNewContext(d, cfg[0], GLX_RGBA_TYPE, g_sharegroup ? g_main : NULL, True);
    glXMakeContextCurrent(d, buf, buf, ctx);
    glViewport(0, 0, 360, 640);
    glEnable(GL_DEPTH_TEST); glEnable(GL_LIGHTING); glEnable(GL_LIGHT0); glEnable(GL_CULL_FACE);
    glEnableClientState(GL_VERTEX_ARRAY); glEnableClientState(GL_NORMAL_ARRAY);
    glVertexPointer(3, GL_FLOAT, 0, g_verts); glNormalPointer(GL_FLOAT, 0, g_norms);
    for (int f = 0; f < 10 + g_frames; f++) {
        if (f == 10) out[0] = now();
        for (int p = 0; p < g_pictures; p++) {
            glClear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT);
            glDrawArrays(GL_TRIANGLES, 0, g_count);
            glFlush();
        }
        glFinish();
    }
    out[1] = now();
    glXMakeContextCurrent(d, None, None, NULL);
    glXDestroyContext(d, ctx); glXDestroyPbuffer(d, buf);
    return NULL;
}

int main(int argc, char **argv) {
    if (argc > 1) g_threads = atoi(argv[1]);
    if (argc > 2) g_separate = strcmp(argv[2], "separate") == 0;
    if (argc > 2) g_sharegroup = strcmp(argv[2], "sharegroup") == 0;
    if (argc > 3) g_tris = atoi(argv[3]);
    if (argc > 4) g_pictures = atoi(argv[4]);
    XInitThreads();
    g_shared = XOpenDisplay(NULL);
    build();
    if (g_sharegroup) {
        // A main context whose objects every thread's context shares, as a window's context would share the role textures.
        int attrs[] = { GLX_DRAWABLE_TYPE, GLX_PBUFFER_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DEPTH_SIZE, 24, None };
        int nc = 0;
        GLXFBConfig *cfg = glXChooseFBConfig(g_shared, DefaultScreen(g_shared), attrs, &nc);
        g_main = glXCreateNewContext(g_shared, cfg[0], GLX_RGBA_TYPE, NULL, True);
    }
    pthread_t t[64]; double times[64][2];
    for (int i = 0; i < g_threads; i++) pthread_create(&t[i], NULL, run, times[i]);
    for (int i = 0; i < g_threads; i++) pthread_join(t[i], NULL);
    double sum = 0; for (int i = 0; i < g_threads; i++) sum += (times[i][1] - times[i][0]) / g_frames * 1000;
    printf("%d thread(s) x %d picture(s), %s, %d triangles each: %.1f ms per frame\n", g_threads, g_pictures,
        g_separate ? "a display connection per thread" : g_sharegroup ? "one display connection, contexts sharing objects" : "one display connection",
        g_count / 3, sum / g_threads);
    return 0;
}
