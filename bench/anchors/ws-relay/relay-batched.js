// A broadcast relay that batches per tick as the floor server does: what the clients sent during a tick (50 ms by
// default) goes at the tick's end to every other client as one binary message, its own messages left out.
// Like the floor server, it stops sending to a client that has more than 8 MiB waiting.
const { WebSocketServer, WebSocket } = require('ws');

const port = Number(process.argv[2] || 0);
const tickMs = Number(process.argv[3] || 50);
const maxBuffered = 8 * 1024 * 1024;
const wss = new WebSocketServer({ host: '127.0.0.1', port, perMessageDeflate: false, clientTracking: true });
let tick = [];

wss.on('connection', (socket) => {
  socket.on('message', (data, isBinary) => {
    if (isBinary) tick.push({ data, sender: socket });
  });
  socket.on('error', () => {});
});

setInterval(() => {
  if (tick.length === 0) return;
  const messages = tick;
  tick = [];
  const block = Buffer.concat(messages.map((m) => m.data));
  // Where each sender's own messages lie in the block.
  const own = new Map();
  let at = 0;
  for (const m of messages) {
    if (!own.has(m.sender)) own.set(m.sender, []);
    own.get(m.sender).push([at, at + m.data.length]);
    at += m.data.length;
  }
  for (const other of wss.clients) {
    if (other.readyState !== WebSocket.OPEN || other.bufferedAmount >= maxBuffered) continue;
    const mine = own.get(other);
    if (!mine) { other.send(block, { binary: true }); continue; }
    // The runs of the others' messages around its own.
    const runs = [];
    let runStart = 0;
    for (const [start, end] of mine) {
      if (start > runStart) runs.push(block.subarray(runStart, start));
      runStart = end;
    }
    if (runStart < block.length) runs.push(block.subarray(runStart));
    if (runs.length > 0) other.send(runs.length === 1 ? runs[0] : Buffer.concat(runs), { binary: true });
  }
}, tickMs);

wss.on('listening', () => console.log('relay listening on port ' + wss.address().port));
