// The peer to measure against: Colyseus's own relay room, which rebroadcasts each client's
// message to the others. Listens on 127.0.0.1 only; prints "READY <port>" once it accepts.
const { Server, RelayRoom } = require("@colyseus/core");
const { WebSocketTransport } = require("@colyseus/ws-transport");

const port = Number(process.argv[2] || 0) || 47890;
const server = new Server({ transport: new WebSocketTransport() });
server.define("relay", RelayRoom);
server.listen(port, "127.0.0.1").then(() => console.log(`READY ${port}`));
process.on("SIGTERM", () => server.gracefullyShutdown().then(() => process.exit(0)));
