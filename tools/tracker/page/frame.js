// Turns one result of the holistic tracker into a frame of kavo's JSON-lines format (docs/pose-frames.md).

const POSE_LEFT_WRIST = 15;
const POSE_RIGHT_WRIST = 16;

const round = (v) => Math.round(v * 100000) / 100000;

const points = (list, withVisibility) =>
  list.map((p) => (withVisibility ? [round(p.x), round(p.y), round(p.z), round(p.visibility ?? 0)] : [round(p.x), round(p.y), round(p.z)]));

const distance2 = (a, b) => (a.x - b.x) ** 2 + (a.y - b.y) ** 2;

// The tracker labels hands by its own rule, which some builds take from a mirrored picture. The subject's own left
// hand is the one whose wrist lies at the pose's left wrist, so the labels are decided here from the pose.
export function assignHands(pose, first, second) {
  const hands = [first, second].filter((h) => h && h.length === 21);
  if (!pose || pose.length < 33 || hands.length === 0) return { left: first ?? null, right: second ?? null };
  const leftWrist = pose[POSE_LEFT_WRIST];
  const rightWrist = pose[POSE_RIGHT_WRIST];
  const leftness = (hand) => distance2(hand[0], rightWrist) - distance2(hand[0], leftWrist);
  if (hands.length === 1) return leftness(hands[0]) > 0 ? { left: hands[0], right: null } : { left: null, right: hands[0] };
  const [a, b] = leftness(hands[0]) >= leftness(hands[1]) ? hands : [hands[1], hands[0]];
  return { left: a, right: b };
}

const clamp01 = (v) => Math.min(1, Math.max(0, v));
const gap = (face, a, b) => Math.hypot(face[a].x - face[b].x, face[a].y - face[b].y);

// A few expression scores estimated from the face mesh (the tracker gives none): the mouth opening against the face
// height, each eye's lid gap against its width, the mouth's width against the eyes' distance. Sides are the subject's.
export function estimateBlendshapes(face, width, height) {
  if (!face || face.length < 468) return null;
  const scaled = face.map((p) => ({ x: p.x * width, y: p.y * height }));
  const faceHeight = gap(scaled, 10, 152);
  const eyes = gap(scaled, 33, 263);
  if (faceHeight <= 0 || eyes <= 0) return null;
  const lid = (top, bottom, outer, inner) => gap(scaled, top, bottom) / Math.max(gap(scaled, outer, inner), 1e-6);
  // Open eyes show a lid gap of about a quarter of the eye's width, closed ones under a tenth.
  const blink = (ratio) => round(clamp01((0.24 - ratio) / 0.16));
  const smile = round(clamp01((gap(scaled, 61, 291) / eyes - 0.55) / 0.25));
  return {
    jawOpen: round(clamp01((gap(scaled, 13, 14) / faceHeight - 0.01) / 0.25)),
    eyeBlinkRight: blink(lid(159, 145, 33, 133)),
    eyeBlinkLeft: blink(lid(386, 374, 263, 362)),
    mouthSmileLeft: smile,
    mouthSmileRight: smile,
  };
}

export function toFrame(results, t, width, height) {
  const pose = results.poseLandmarks && results.poseLandmarks.length >= 33 ? results.poseLandmarks.slice(0, 33) : null;
  const { left, right } = assignHands(pose, results.leftHandLandmarks, results.rightHandLandmarks);
  const face = results.faceLandmarks && results.faceLandmarks.length >= 468 ? results.faceLandmarks.slice(0, 468) : null;
  return {
    t: Math.round(t),
    pose: pose ? points(pose, true) : null,
    leftHand: left ? points(left, false) : null,
    rightHand: right ? points(right, false) : null,
    face: face ? points(face, false) : null,
    blendshapes: estimateBlendshapes(face, width, height),
    width,
    height,
  };
}
