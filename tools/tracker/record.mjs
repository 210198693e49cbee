// Runs the tracker page headless in Chromium (through playwright-core) and writes a recording, one JSON frame a line,
// or drives kavo live with a video file as the camera.
//   node record.mjs --out FILE.jsonl [--fps N] IMAGE...                 one frame per image, N frames a second (default 10)
//   node record.mjs --out FILE.jsonl --video FILE.y4m|FILE.mjpeg [--seconds S]   the video as the camera, recorded
//   node record.mjs --ws PORT --video FILE.y4m|FILE.mjpeg [--seconds S]         the video as the camera, sent live to
//                                                                                kavo --pose-in ws:PORT
// Chromium: the one named by $CHROMIUM, else chromium on PATH.

import { writeFileSync, existsSync, mkdtempSync, rmSync } from 'node:fs';
import { execFileSync } from 'node:child_process';
import { basename, resolve } from 'node:path';
import { tmpdir } from 'node:os';
import { join } from 'node:path';
import { chromium } from 'playwright-core';
import { startServer } from './serve.mjs';

function parse(argv) {
  const options = { images: [], fps: 10, seconds: 10 };
  for (let i = 0; i < argv.length; i++) {
    const arg = argv[i];
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${arg} needs a value`);
      return argv[++i];
    };
    if (arg === '--out') options.out = value();
    else if (arg === '--ws') options.ws = Number(value());
    else if (arg === '--video') options.video = resolve(value());
    else if (arg === '--fps') options.fps = Number(value());
    else if (arg === '--seconds') options.seconds = Number(value());
    else if (arg.startsWith('--')) throw new Error(`unknown option ${arg}`);
    else options.images.push(resolve(arg));
  }
  if (!options.out && !options.ws) throw new Error('give --out FILE.jsonl or --ws PORT');
  if (options.images.length === 0 && !options.video) throw new Error('give images or --video FILE');
  if (options.images.length > 0 && options.video) throw new Error('images or a video, not both');
  for (const file of [...options.images, options.video].filter(Boolean)) if (!existsSync(file)) throw new Error(`no file ${file}`);
  return options;
}

function findChromium() {
  if (process.env.CHROMIUM) return process.env.CHROMIUM;
  try {
    return execFileSync('sh', ['-c', 'command -v chromium || command -v chromium-browser'], { encoding: 'utf8' }).trim();
  } catch {
    throw new Error('no chromium on PATH (Debian: apt-get install chromium), or set CHROMIUM');
  }
}

const options = parse(process.argv.slice(2));
const extra = new Map(options.images.map((file, i) => [`/input/${i}/${basename(file)}`, file]));
const server = await startServer(0, extra);
const origin = `http://127.0.0.1:${server.address().port}`;
const profile = mkdtempSync(join(tmpdir(), 'kavo-tracker-'));
const browser = await chromium.launchPersistentContext(profile, {
  executablePath: findChromium(),
  headless: true,
  args: [
    // No connections of its own: nothing but the page on 127.0.0.1.
    '--disable-background-networking', '--disable-component-update', '--disable-sync', '--disable-quic', '--no-first-run',
    // WebGL on the CPU: the tracker runs its models through WebGL.
    '--use-angle=swiftshader', '--enable-unsafe-swiftshader',
    ...(options.video ? ['--use-fake-ui-for-media-stream', '--use-fake-device-for-media-stream', `--use-file-for-fake-video-capture=${options.video}`] : []),
  ],
});
try {
  const page = browser.pages()[0] ?? await browser.newPage();
  page.on('console', (message) => { if (message.type() === 'error') console.error('page:', message.text()); });
  page.on('pageerror', (error) => console.error('page error:', error.message));
  await page.goto(`${origin}/index.html?cpu`);
  await page.waitForFunction(() => window.kavoTracker !== undefined);
  const lines = [];
  if (options.images.length > 0) {
    let i = 0;
    for (const path of extra.keys()) {
      const frame = await page.evaluate(([url, t]) => window.kavoTracker.trackImage(url, t), [path, Math.round((i * 1000) / options.fps)]);
      console.log(`${options.images[i]}: pose ${frame.pose ? 'yes' : 'no'}, left hand ${frame.leftHand ? 'yes' : 'no'}, right hand ${frame.rightHand ? 'yes' : 'no'}, face ${frame.face ? 'yes' : 'no'}`);
      lines.push(JSON.stringify(frame));
      i++;
    }
  } else {
    await page.evaluate((o) => window.kavoTracker.startCamera(o), { port: options.ws ?? 0, send: !!options.ws, keep: !!options.out });
    await page.waitForTimeout(options.seconds * 1000);
    const { frames, sent } = await page.evaluate(() => ({ frames: window.kavoTracker.frames, sent: window.kavoTracker.sent }));
    if (options.ws) console.log(`sent ${sent} frames to ws://127.0.0.1:${options.ws}`);
    for (const frame of frames) lines.push(JSON.stringify(frame));
  }
  if (options.out) {
    writeFileSync(options.out, lines.map((l) => l + '\n').join(''));
    console.log(`wrote ${lines.length} frames to ${options.out}`);
  }
} finally {
  await browser.close();
  server.close();
  rmSync(profile, { recursive: true, force: true });
}
