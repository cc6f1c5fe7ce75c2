// The workload of the room-service throughput figure against the relay room: one sender, seven
// receivers in one room, the same three arguments per message, sent in bursts of 200 per
// millisecond. Prints "RATE <messages delivered per second>".
const { Client } = require("colyseus.js");

const port = Number(process.argv[2]);
const calls = Number(process.argv[3] || 20000);
const receivers = 7;

async function main() {
  const sender = await new Client(`ws://127.0.0.1:${port}`).create("relay", { maxClients: 8 });
  const counts = new Array(receivers).fill(0);
  let last = 0;
  const rooms = [];
  for (let i = 0; i < receivers; i++) {
    const room = await new Client(`ws://127.0.0.1:${port}`).joinById(sender.roomId);
    room.onMessage("fire", () => { counts[i]++; last = performance.now(); });
    rooms.push(room);
  }
  sender.onMessage("*", () => {});
  await new Promise((r) => setTimeout(r, 300));
  const start = performance.now();
  let sent = 0;
  await new Promise((resolve) => {
    const tick = () => {
      for (let k = 0; k < 200 && sent < calls; k++, sent++) sender.send("fire", [7, 1.5, "sixteen-chars-xx"]);
      if (sent < calls) setTimeout(tick, 1); else resolve();
    };
    tick();
  });
  const deadline = performance.now() + 60000;
  while (counts.some((c) => c < calls) && performance.now() < deadline) await new Promise((r) => setTimeout(r, 5));
  const delivered = counts.reduce((a, b) => a + b, 0);
  console.log(`RATE ${Math.round(delivered / ((last - start) / 1000))} ${delivered}`);
  process.exit(0);
}
main().catch((e) => { console.error(e); process.exit(1); });
