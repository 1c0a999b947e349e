// A minimal broadcast relay: every binary message from one client goes to every other client, as is.
// Like the floor server, it stops sending to a client that has more than 8 MiB waiting.
const { WebSocketServer, WebSocket } = require('ws');

const port = Number(process.argv[2] || 0);
const maxBuffered = 8 * 1024 * 1024;
const wss = new WebSocketServer({ host: '127.0.0.1', port, perMessageDeflate: false, clientTracking: true });

wss.on('connection', (socket) => {
  socket.on('message', (data, isBinary) => {
    for (const other of wss.clients) {
      if (other !== socket && other.readyState === WebSocket.OPEN && other.bufferedAmount < maxBuffered) {
        other.send(data, { binary: isBinary });
      }
    }
  });
  socket.on('error', () => {});
});

wss.on('listening', () => console.log('relay listening on port ' + wss.address().port));
