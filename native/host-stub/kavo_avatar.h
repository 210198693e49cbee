/* The C ABI between the host's native avatar library and the avatar system.
 * All calls use the platform's C calling convention. Role IDs are pointer-sized, bool32 is int32_t,
 * strings are NUL-terminated UTF-8, arrays hold exactly 52 floats or 52 string pointers. */
#ifndef KAVO_AVATAR_H
#define KAVO_AVATAR_H

#include <stdint.h>

#define KAVO_ARRAY_LENGTH 52

/* Device profile, filled by the host in onAvatarConfigInfo: 16 bytes, natural alignment. */
typedef struct PhoneConfig {
    uint8_t skybox;
    uint8_t showAvatar;
    int32_t level;
    int32_t fps;
    int32_t shadow;
} PhoneConfig;

/* Face-expression record: 2096 bytes, no padding. */
typedef struct KavoFaceExpression {
    int32_t index;
    float angleX;
    float angleY;
    float angleZ;
    float expressions[52];
    float landmarks[464];
    int64_t timeStamp;
    int64_t seq;
} KavoFaceExpression;

/* Landmark record of a body with its hands: 1148 bytes, no padding. Allocated by the host from the
 * C heap; ownership passes to the avatar system with the call, which frees it. */
typedef struct LandmarkInfo {
    int32_t subType;
    int32_t count;
    int32_t countPerPoint;
    float landmarks[156];
    int32_t hasHand[2];
    float leftHandLanmarks[63];
    float rightHandLanmarks[63];
} LandmarkInfo;

/* The callback table the avatar system hands over in onAvatarEngineStart: 120 bytes. */
typedef struct NativeFunctions {
    void (*roleEnterImplPtr)(intptr_t roleId, int32_t displayId, const char* modelPath, int32_t renderWidth,
                             int32_t renderHeight, int32_t exportTexture, const char** keys, const char** values);
    void (*onExpressionImplPtr)(intptr_t roleId, const float* values, float angleX, float angleY, float angleZ);
    void (*onPropertyChangeImplPtr)(intptr_t roleId, const char* key, const char* value);
    void (*onRoleExitImplPtr)(intptr_t roleId, int32_t displayId);
    void (*onPauseImplPtr)(intptr_t roleId);
    void (*onResumeImplPtr)(intptr_t roleId);
    void (*onRoleCameraSizeChangedImplPtr)(intptr_t roleId, int32_t displayId, int32_t width, int32_t height);
    void (*onConfigChangeImplPtr)(const char* key, const char* value);
    char* (*getPropertyImplPtr)(intptr_t roleId, const char* key); /* the caller frees the answer with free() */
    void (*activateDisplayImplPtr)(int32_t displayId, int32_t width, int32_t height);
    void (*onApplyPackagePtr)(intptr_t roleId, const char* path);
    void (*invokeCommandImplPtr)(intptr_t roleId, const char* cmd, const char* param);
    void (*roleLandmarkImplPtr)(intptr_t roleId, int32_t type, LandmarkInfo* landmarkInfo);
    void (*switchRoomImplPtr)(int32_t eRoomType);
    void (*onFaceExpressionPtr)(intptr_t roleId, const KavoFaceExpression* faceExpressionInfo);
} NativeFunctions;

/* Entry points the avatar system calls in the host. */
void onAvatarEngineStart(NativeFunctions* table);
void invokeNative(intptr_t roleId, const char* cmd, const char* param);
int32_t onAvatarConfigInfo(PhoneConfig* config);
void onCharacterRendererCallback(intptr_t roleId, int32_t textureId);
void lumoLogDebug(const char* logMsg);
void lumoLogInfo(const char* logMsg);
void lumoLogWarn(const char* logMsg);
void lumoLogError(const char* logMsg);

#endif
