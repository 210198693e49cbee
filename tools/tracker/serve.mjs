// Serves the tracker page and the tracker package on 127.0.0.1 (a camera page needs a secure origin: localhost is one).
//   node serve.mjs [PORT]     (default 8080), then open http://127.0.0.1:PORT/?camera&ws=39540

import { createServer } from 'node:http';
import { createReadStream, statSync } from 'node:fs';
import { dirname, extname, join, normalize, sep } from 'node:path';
import { fileURLToPath, pathToFileURL } from 'node:url';

const here = dirname(fileURLToPath(import.meta.url));
const roots = { '/holistic/': join(here, 'node_modules', '@mediapipe', 'holistic'), '/': join(here, 'page') };
const types = {
  '.html': 'text/html', '.js': 'text/javascript', '.wasm': 'application/wasm', '.json': 'application/json',
  '.png': 'image/png', '.jpg': 'image/jpeg', '.jpeg': 'image/jpeg', '.data': 'application/octet-stream',
  '.binarypb': 'application/octet-stream', '.tflite': 'application/octet-stream',
};

// Maps a request path below one of the roots, or to one of the extra files (the recorder's inputs by name).
function resolve(path, extra) {
  if (extra.has(path)) return extra.get(path);
  for (const [prefix, root] of Object.entries(roots)) {
    if (!path.startsWith(prefix)) continue;
    const file = normalize(join(root, decodeURIComponent(path.slice(prefix.length)) || 'index.html'));
    // Nothing outside the root, whatever the path says.
    return file === root || file.startsWith(root + sep) ? file : null;
  }
  return null;
}

export function startServer(port = 0, extra = new Map()) {
  const server = createServer((request, response) => {
    const path = new URL(request.url, 'http://127.0.0.1').pathname;
    const file = resolve(path, extra);
    let size = -1;
    try { size = file ? statSync(file).isFile() ? statSync(file).size : -1 : -1; } catch { size = -1; }
    if (size < 0) {
      response.writeHead(404).end();
      return;
    }
    response.writeHead(200, { 'content-type': types[extname(file).toLowerCase()] ?? 'application/octet-stream', 'content-length': size });
    createReadStream(file).pipe(response);
  });
  return new Promise((done) => server.listen(port, '127.0.0.1', () => done(server)));
}

if (import.meta.url === pathToFileURL(process.argv[1]).href) {
  const server = await startServer(Number(process.argv[2] ?? 8080));
  const { port } = server.address();
  console.log(`tracker page on http://127.0.0.1:${port}/?camera&ws=39540 (camera, frames to kavo --pose-in ws:39540)`);
}
