/* A host for tests: exports the entry points the avatar system calls, records every call, keeps the
 * callback table it is handed, and calls any callback from several POSIX threads at once. */
#define _GNU_SOURCE
#include <malloc.h>
#include <pthread.h>
#include <stdatomic.h>
#include <stddef.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include "kavo_avatar.h"

_Static_assert(sizeof(PhoneConfig) == 16, "PhoneConfig is 16 bytes");
_Static_assert(sizeof(KavoFaceExpression) == 2096, "KavoFaceExpression is 2096 bytes");
_Static_assert(sizeof(LandmarkInfo) == 1148, "LandmarkInfo is 1148 bytes");
_Static_assert(sizeof(NativeFunctions) == 120, "NativeFunctions is 120 bytes");

#define STUB_EXPORT __attribute__((visibility("default")))

/* ---- layout, as this compiler lays the records out ---- */

#define SIZE_ROW(record) { #record, (int32_t)sizeof(record) }
#define FIELD_ROW(record, field) { #record, #field, (int32_t)offsetof(record, field) }

static const struct { const char* record; int32_t size; } k_sizes[] = {
    SIZE_ROW(PhoneConfig), SIZE_ROW(KavoFaceExpression), SIZE_ROW(LandmarkInfo), SIZE_ROW(NativeFunctions),
};

static const struct { const char* record; const char* field; int32_t offset; } k_fields[] = {
    FIELD_ROW(PhoneConfig, skybox), FIELD_ROW(PhoneConfig, showAvatar), FIELD_ROW(PhoneConfig, level),
    FIELD_ROW(PhoneConfig, fps), FIELD_ROW(PhoneConfig, shadow),
    FIELD_ROW(KavoFaceExpression, index), FIELD_ROW(KavoFaceExpression, angleX), FIELD_ROW(KavoFaceExpression, angleY),
    FIELD_ROW(KavoFaceExpression, angleZ), FIELD_ROW(KavoFaceExpression, expressions),
    FIELD_ROW(KavoFaceExpression, landmarks), FIELD_ROW(KavoFaceExpression, timeStamp), FIELD_ROW(KavoFaceExpression, seq),
    FIELD_ROW(LandmarkInfo, subType), FIELD_ROW(LandmarkInfo, count), FIELD_ROW(LandmarkInfo, countPerPoint),
    FIELD_ROW(LandmarkInfo, landmarks), FIELD_ROW(LandmarkInfo, hasHand), FIELD_ROW(LandmarkInfo, leftHandLanmarks),
    FIELD_ROW(LandmarkInfo, rightHandLanmarks),
    FIELD_ROW(NativeFunctions, roleEnterImplPtr), FIELD_ROW(NativeFunctions, onExpressionImplPtr),
    FIELD_ROW(NativeFunctions, onPropertyChangeImplPtr), FIELD_ROW(NativeFunctions, onRoleExitImplPtr),
    FIELD_ROW(NativeFunctions, onPauseImplPtr), FIELD_ROW(NativeFunctions, onResumeImplPtr),
    FIELD_ROW(NativeFunctions, onRoleCameraSizeChangedImplPtr), FIELD_ROW(NativeFunctions, onConfigChangeImplPtr),
    FIELD_ROW(NativeFunctions, getPropertyImplPtr), FIELD_ROW(NativeFunctions, activateDisplayImplPtr),
    FIELD_ROW(NativeFunctions, onApplyPackagePtr), FIELD_ROW(NativeFunctions, invokeCommandImplPtr),
    FIELD_ROW(NativeFunctions, roleLandmarkImplPtr), FIELD_ROW(NativeFunctions, switchRoomImplPtr),
    FIELD_ROW(NativeFunctions, onFaceExpressionPtr),
};

/* Size of a record, or -1 for an unknown name. */
STUB_EXPORT int32_t stub_sizeof(const char* record) {
    for (size_t i = 0; i < sizeof k_sizes / sizeof k_sizes[0]; i++)
        if (strcmp(k_sizes[i].record, record) == 0) return k_sizes[i].size;
    return -1;
}

/* Offset of a field, or -1 for an unknown name. */
STUB_EXPORT int32_t stub_offsetof(const char* record, const char* field) {
    for (size_t i = 0; i < sizeof k_fields / sizeof k_fields[0]; i++)
        if (strcmp(k_fields[i].record, record) == 0 && strcmp(k_fields[i].field, field) == 0) return k_fields[i].offset;
    return -1;
}

/* ---- recorded calls ---- */

enum { EVENT_LOG = 1, EVENT_COMMAND = 2, EVENT_PROFILE = 3, EVENT_TEXTURE = 4, EVENT_START = 5, EVENT_KINDS = 6 };
enum { LEVEL_DEBUG = 0, LEVEL_INFO = 1, LEVEL_WARN = 2, LEVEL_ERROR = 3, LEVELS = 4 };

/* Calls beyond this many are counted but not stored. */
#define EVENT_CAPACITY 65536

typedef struct Event {
    int32_t kind;
    int32_t level;
    intptr_t roleId;
    int32_t value;
    char* text;
    char* text2;
} Event;

static pthread_mutex_t g_lock = PTHREAD_MUTEX_INITIALIZER;
static Event g_events[EVENT_CAPACITY];
static int32_t g_eventCount;
static atomic_llong g_totals[EVENT_KINDS][LEVELS];

static NativeFunctions g_table;
static atomic_int g_started;
static PhoneConfig g_profile;
static int32_t g_profileAnswer;
static size_t g_landmarkBlockSize = sizeof(LandmarkInfo);

static char* copy_text(const char* text) { return text ? strdup(text) : NULL; }

static void record(int32_t kind, int32_t level, intptr_t roleId, int32_t value, const char* text, const char* text2) {
    atomic_fetch_add(&g_totals[kind][level], 1);
    pthread_mutex_lock(&g_lock);
    if (g_eventCount < EVENT_CAPACITY) {
        Event* e = &g_events[g_eventCount++];
        e->kind = kind;
        e->level = level;
        e->roleId = roleId;
        e->value = value;
        e->text = copy_text(text);
        e->text2 = copy_text(text2);
    }
    pthread_mutex_unlock(&g_lock);
}

/* ---- the entry points of kavo-avatar ---- */

STUB_EXPORT void onAvatarEngineStart(NativeFunctions* table) {
    g_table = *table;
    atomic_fetch_add(&g_started, 1);
    record(EVENT_START, 0, 0, 0, NULL, NULL);
}

STUB_EXPORT void invokeNative(intptr_t roleId, const char* cmd, const char* param) {
    record(EVENT_COMMAND, 0, roleId, 0, cmd, param);
}

STUB_EXPORT int32_t onAvatarConfigInfo(PhoneConfig* config) {
    pthread_mutex_lock(&g_lock);
    int32_t answer = g_profileAnswer;
    if (answer) *config = g_profile;
    pthread_mutex_unlock(&g_lock);
    record(EVENT_PROFILE, 0, 0, answer, NULL, NULL);
    return answer;
}

STUB_EXPORT void onCharacterRendererCallback(intptr_t roleId, int32_t textureId) {
    record(EVENT_TEXTURE, 0, roleId, textureId, NULL, NULL);
}

STUB_EXPORT void lumoLogDebug(const char* logMsg) { record(EVENT_LOG, LEVEL_DEBUG, 0, 0, logMsg, NULL); }
STUB_EXPORT void lumoLogInfo(const char* logMsg) { record(EVENT_LOG, LEVEL_INFO, 0, 0, logMsg, NULL); }
STUB_EXPORT void lumoLogWarn(const char* logMsg) { record(EVENT_LOG, LEVEL_WARN, 0, 0, logMsg, NULL); }
STUB_EXPORT void lumoLogError(const char* logMsg) { record(EVENT_LOG, LEVEL_ERROR, 0, 0, logMsg, NULL); }

/* ---- test controls ---- */

/* Forgets the recorded calls, the table and the profile. Not while calls are running. */
STUB_EXPORT void stub_reset(void) {
    pthread_mutex_lock(&g_lock);
    for (int32_t i = 0; i < g_eventCount; i++) {
        free(g_events[i].text);
        free(g_events[i].text2);
    }
    g_eventCount = 0;
    for (int k = 0; k < EVENT_KINDS; k++)
        for (int l = 0; l < LEVELS; l++) atomic_store(&g_totals[k][l], 0);
    memset(&g_table, 0, sizeof g_table);
    atomic_store(&g_started, 0);
    memset(&g_profile, 0, sizeof g_profile);
    g_profileAnswer = 0;
    g_landmarkBlockSize = sizeof(LandmarkInfo);
    pthread_mutex_unlock(&g_lock);
}

STUB_EXPORT int32_t stub_start_count(void) { return atomic_load(&g_started); }

/* The table as onAvatarEngineStart received it; NULL before. */
STUB_EXPORT const NativeFunctions* stub_table(void) { return atomic_load(&g_started) ? &g_table : NULL; }

/* What onAvatarConfigInfo answers: the record it fills and its result. */
STUB_EXPORT void stub_set_profile(const PhoneConfig* config, int32_t answer) {
    pthread_mutex_lock(&g_lock);
    g_profile = *config;
    g_profileAnswer = answer;
    pthread_mutex_unlock(&g_lock);
}

/* Landmark blocks are allocated this large (at least one record), so that leaks show in the heap. */
STUB_EXPORT void stub_set_landmark_block_size(int64_t bytes) {
    g_landmarkBlockSize = bytes < (int64_t)sizeof(LandmarkInfo) ? sizeof(LandmarkInfo) : (size_t)bytes;
}

STUB_EXPORT int32_t stub_event_count(void) {
    pthread_mutex_lock(&g_lock);
    int32_t count = g_eventCount;
    pthread_mutex_unlock(&g_lock);
    return count;
}

/* Every call of a kind (and level, for log lines), also those not stored. */
STUB_EXPORT int64_t stub_total(int32_t kind, int32_t level) {
    if (kind <= 0 || kind >= EVENT_KINDS || level < 0 || level >= LEVELS) return -1;
    return atomic_load(&g_totals[kind][level]);
}

static const Event* event_at(int32_t index) {
    pthread_mutex_lock(&g_lock);
    const Event* e = index >= 0 && index < g_eventCount ? &g_events[index] : NULL;
    pthread_mutex_unlock(&g_lock);
    return e;
}

STUB_EXPORT int32_t stub_event_kind(int32_t index) { const Event* e = event_at(index); return e ? e->kind : -1; }
STUB_EXPORT int32_t stub_event_level(int32_t index) { const Event* e = event_at(index); return e ? e->level : -1; }
STUB_EXPORT intptr_t stub_event_role(int32_t index) { const Event* e = event_at(index); return e ? e->roleId : 0; }
STUB_EXPORT int32_t stub_event_value(int32_t index) { const Event* e = event_at(index); return e ? e->value : 0; }

/* The first (which = 0) or second text of a stored call; NULL when absent. Valid until stub_reset. */
STUB_EXPORT const char* stub_event_text(int32_t index, int32_t which) {
    const Event* e = event_at(index);
    if (!e) return NULL;
    return which == 0 ? e->text : e->text2;
}

/* Bytes the C heap has handed out and not had back, over all arenas. */
STUB_EXPORT int64_t stub_heap_in_use(void) {
    struct mallinfo2 info = mallinfo2();
    return (int64_t)(info.uordblks + info.hblkhd);
}

/* ---- calling the callbacks from threads ---- */

/* callback: 1..15 is the row of the table; 0 mixes expressions, properties and commands. */
enum { CALLS_MIXED = 0 };

#define MAX_THREADS 64

typedef struct Job {
    int32_t callback;
    int32_t thread;
    int32_t calls;
    intptr_t roleBase;
} Job;

static pthread_t g_threads[MAX_THREADS];
static Job g_jobs[MAX_THREADS];
static int32_t g_threadCount;
static pthread_barrier_t g_barrier;
static atomic_int g_finishedThreads;
static atomic_llong g_callsMade;
static atomic_llong g_answers[3]; /* non-null answers, answers equal to "30", null answers */

static void call_expression(const NativeFunctions* t, intptr_t role, int32_t thread, int32_t seq) {
    float values[KAVO_ARRAY_LENGTH];
    for (int k = 0; k < KAVO_ARRAY_LENGTH; k++) values[k] = (float)k / 100.0f;
    values[0] = (float)thread;
    values[1] = (float)seq;
    t->onExpressionImplPtr(role, values, (float)thread, (float)seq, 0.5f);
}

/* Each thread changes one key of its own role, so pending changes pile up and coalesce. */
static void call_property(const NativeFunctions* t, intptr_t role, int32_t thread, int32_t seq) {
    char key[32], value[32];
    snprintf(key, sizeof key, "load_%d", thread);
    snprintf(value, sizeof value, "%d", seq);
    t->onPropertyChangeImplPtr(role, key, value);
}

static void call_command(const NativeFunctions* t, intptr_t role, int32_t thread, int32_t seq) {
    char param[32];
    snprintf(param, sizeof param, "%d:%d", thread, seq);
    t->invokeCommandImplPtr(role, "cmd_load", param);
}

static void call_landmark(const NativeFunctions* t, intptr_t role, int32_t thread, int32_t seq) {
    LandmarkInfo* block = calloc(1, g_landmarkBlockSize);
    if (!block) return;
    block->subType = thread;
    block->count = seq;
    block->countPerPoint = 4;
    for (int k = 0; k < 156; k++) block->landmarks[k] = (float)k;
    block->hasHand[0] = 1;
    block->hasHand[1] = 0;
    for (int k = 0; k < 63; k++) {
        block->leftHandLanmarks[k] = (float)k * 0.5f;
        block->rightHandLanmarks[k] = -(float)k;
    }
    t->roleLandmarkImplPtr(role, 100, block);
}

static void call_face(const NativeFunctions* t, intptr_t role, int32_t thread, int32_t seq) {
    KavoFaceExpression face;
    memset(&face, 0, sizeof face);
    face.index = thread;
    face.angleX = 1.5f;
    face.angleY = -2.5f;
    face.angleZ = 3.5f;
    for (int k = 0; k < 52; k++) face.expressions[k] = (float)k / 52.0f;
    for (int k = 0; k < 464; k++) face.landmarks[k] = (float)k;
    face.timeStamp = (int64_t)thread * 1000000 + seq;
    face.seq = seq;
    t->onFaceExpressionPtr(role, &face);
    /* The system must have copied the record: scribble over it before it can be delivered. */
    memset(&face, 0xff, sizeof face);
}

static void call_one(const Job* job, int32_t seq) {
    const NativeFunctions* t = &g_table;
    const int32_t th = job->thread;
    const intptr_t role = job->roleBase + th;
    const intptr_t uniqueRole = job->roleBase + (intptr_t)th * job->calls + seq;
    char a[64], b[64];
    switch (job->callback) {
    case CALLS_MIXED:
        if (seq % 3 == 0) call_expression(t, role, th, seq);
        else if (seq % 3 == 1) call_property(t, role, th, seq);
        else call_command(t, role, th, seq);
        break;
    case 1: {
        const char* keys[KAVO_ARRAY_LENGTH] = {0};
        const char* values[KAVO_ARRAY_LENGTH] = {0};
        snprintf(a, sizeof a, "model/%d/%d", th, seq);
        snprintf(b, sizeof b, "%d:%d", th, seq);
        keys[0] = "tag";
        values[0] = b;
        t->roleEnterImplPtr(uniqueRole, th, a, 720, 1280, seq % 2, keys, values);
        break;
    }
    case 2: call_expression(t, role, th, seq); break;
    case 3: call_property(t, role, th, seq); break;
    case 4: t->onRoleExitImplPtr(uniqueRole, th); break;
    case 5: t->onPauseImplPtr(role); break;
    case 6: t->onResumeImplPtr(role); break;
    case 7: t->onRoleCameraSizeChangedImplPtr(role, th, 100 + seq, 200 + seq); break;
    case 8:
        snprintf(a, sizeof a, "key_%d", th);
        snprintf(b, sizeof b, "%d", seq);
        t->onConfigChangeImplPtr(a, b);
        break;
    case 9: {
        char* answer = t->getPropertyImplPtr(role, seq % 2 ? "volume" : "fps");
        if (answer) {
            atomic_fetch_add(&g_answers[0], 1);
            if (strcmp(answer, "30") == 0) atomic_fetch_add(&g_answers[1], 1);
            free(answer);
        } else {
            atomic_fetch_add(&g_answers[2], 1);
        }
        break;
    }
    case 10: t->activateDisplayImplPtr(th, 100 + seq, 200 + seq); break;
    case 11:
        snprintf(a, sizeof a, "package/%d/%d", th, seq);
        t->onApplyPackagePtr(role, a);
        break;
    case 12: call_command(t, role, th, seq); break;
    case 13: call_landmark(t, role, th, seq); break;
    case 14: t->switchRoomImplPtr(seq % 2); break;
    case 15: call_face(t, role, th, seq); break;
    default: return;
    }
    atomic_fetch_add(&g_callsMade, 1);
}

static void* run_job(void* arg) {
    const Job* job = arg;
    pthread_barrier_wait(&g_barrier);
    for (int32_t seq = 0; seq < job->calls; seq++) call_one(job, seq);
    atomic_fetch_add(&g_finishedThreads, 1);
    return NULL;
}

/* Starts `threads` threads that each make `calls` calls of one callback, tagged (thread, sequence).
 * Thread t uses role roleBase + t; role enter and exit use roleBase + t * calls + sequence.
 * Answers 0, or -1 when no table was handed over, the arguments are out of range or calls still run. */
STUB_EXPORT int32_t stub_start_calls(int32_t callback, int32_t threads, int32_t calls, intptr_t roleBase) {
    if (!atomic_load(&g_started) || callback < 0 || callback > 15 || threads < 1 || threads > MAX_THREADS || calls < 0) return -1;
    if (g_threadCount != 0) return -1;
    atomic_store(&g_finishedThreads, 0);
    atomic_store(&g_callsMade, 0);
    for (int k = 0; k < 3; k++) atomic_store(&g_answers[k], 0);
    pthread_barrier_init(&g_barrier, NULL, (unsigned)threads);
    for (int32_t th = 0; th < threads; th++) {
        g_jobs[th] = (Job){ callback, th, calls, roleBase };
        if (pthread_create(&g_threads[th], NULL, run_job, &g_jobs[th]) != 0) {
            fprintf(stderr, "host stub: pthread_create failed\n");
            abort();
        }
    }
    g_threadCount = threads;
    return 0;
}

/* 1 when every thread of the last start has finished its calls. */
STUB_EXPORT int32_t stub_calls_done(void) { return atomic_load(&g_finishedThreads) == g_threadCount; }

/* Joins the threads of the last start; answers the number of calls they made. */
STUB_EXPORT int64_t stub_wait_calls(void) {
    for (int32_t th = 0; th < g_threadCount; th++) pthread_join(g_threads[th], NULL);
    if (g_threadCount) pthread_barrier_destroy(&g_barrier);
    g_threadCount = 0;
    return atomic_load(&g_callsMade);
}

/* Answers of getPropertyImpl seen by the threads: 0 non-null, 1 equal to "30", 2 null. */
STUB_EXPORT int64_t stub_answers(int32_t which) { return which >= 0 && which < 3 ? atomic_load(&g_answers[which]) : -1; }
