// The tracker page: the holistic tracker (body, hands, face mesh) on the webcam, each frame sent as one JSON text
// message to kavo over a WebSocket (live), or on single images for the headless recorder (window.kavoTracker).

import { toFrame } from './frame.js';

const DEFAULT_PORT = 39540;
const status = document.getElementById('status');
const canvas = document.getElementById('view');
const context = canvas.getContext('2d');

function createHolistic(stillImages) {
  const cpuInference = new URLSearchParams(location.search).has("cpu");
  const holistic = new window.Holistic({ locateFile: (file) => `holistic/${file}` });
  holistic.setOptions({
    modelComplexity: 1,
    // Still images are unrelated to each other: no smoothing over them.
    smoothLandmarks: !stillImages,
    refineFaceLandmarks: false,
    // The models run on the CPU (WebAssembly): faster than WebGL where the browser has no GPU, as headless Chromium.
    useCpuInference: cpuInference,
    minDetectionConfidence: 0.5,
    minTrackingConfidence: 0.5,
  });
  return holistic;
}

function draw(image, frame) {
  canvas.width = frame.width;
  canvas.height = frame.height;
  context.drawImage(image, 0, 0, frame.width, frame.height);
  const dots = (list, colour, size) => {
    if (!list) return;
    context.fillStyle = colour;
    for (const [x, y] of list) context.fillRect(x * frame.width - size / 2, y * frame.height - size / 2, size, size);
  };
  dots(frame.face, '#7fd4ff', 2);
  dots(frame.pose, '#ffd24a', 6);
  dots(frame.leftHand, '#6cff8a', 4);
  dots(frame.rightHand, '#ff6c9a', 4);
}

// One result per send: the holistic solution calls its listener before send's promise resolves.
function tracker(stillImages) {
  const holistic = createHolistic(stillImages);
  let latest = null;
  holistic.onResults((results) => { latest = results; });
  return {
    async track(image, t, width, height) {
      latest = null;
      await holistic.send({ image });
      return latest ? toFrame(latest, t, width, height) : toFrame({}, t, width, height);
    },
    reset: () => holistic.reset(),
    initialize: () => holistic.initialize(),
  };
}

async function loadImage(url) {
  const image = new Image();
  image.src = url;
  await image.decode();
  return image;
}

let still = null;

window.kavoTracker = {
  // Tracks one still image (the tracking state of the previous one is dropped first).
  async trackImage(url, t) {
    still ??= tracker(true);
    const image = await loadImage(url);
    still.reset();
    const frame = await still.track(image, t, image.naturalWidth, image.naturalHeight);
    draw(image, frame);
    status.textContent = `${url}: pose ${frame.pose ? 'yes' : 'no'}, hands ${!!frame.leftHand}/${!!frame.rightHand}, face ${frame.face ? 'yes' : 'no'}`;
    return frame;
  },
  startCamera,
  sent: 0,
  frames: [],
};

// Frames of the camera, sent over the WebSocket; with keep, also kept in kavoTracker.frames (the recorder reads them).
async function startCamera({ port = DEFAULT_PORT, send = true, keep = false } = {}) {
  const video = document.getElementById('camera');
  video.srcObject = await navigator.mediaDevices.getUserMedia({ video: { width: 640, height: 480 }, audio: false });
  await video.play();
  const live = tracker(false);
  await live.initialize();
  let socket = null;
  const connect = () => {
    if (!send) return;
    socket = new WebSocket(`ws://127.0.0.1:${port}/`);
    // kavo may start after the page: try again every second.
    socket.onclose = () => setTimeout(connect, 1000);
  };
  connect();
  const started = performance.now();
  let frames = 0;
  const step = async () => {
    const t = performance.now() - started;
    const frame = await live.track(video, t, video.videoWidth, video.videoHeight);
    frames++;
    draw(video, frame);
    if (keep) window.kavoTracker.frames.push(frame);
    const open = socket && socket.readyState === WebSocket.OPEN;
    if (open) {
      socket.send(JSON.stringify(frame));
      window.kavoTracker.sent++;
    }
    status.textContent = `frame ${frames}, ${send ? (open ? `sent ${window.kavoTracker.sent} to ws://127.0.0.1:${port}` : `waiting for kavo on ws://127.0.0.1:${port}`) : 'recording'}`;
    requestAnimationFrame(step);
  };
  requestAnimationFrame(step);
}

const query = new URLSearchParams(location.search);
if (query.has('camera')) {
  startCamera({ port: Number(query.get('ws') ?? DEFAULT_PORT) }).catch((e) => { status.textContent = 'camera failed: ' + e.message; });
} else {
  status.textContent = 'ready (add ?camera to track the webcam, &ws=PORT for kavo\'s port)';
}
