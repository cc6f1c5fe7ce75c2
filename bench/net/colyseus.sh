#!/usr/bin/env bash
# Installs Colyseus into a temporary folder, runs its relay room on 127.0.0.1 and the throughput
# workload against it, prints "RATE <messages/s> <delivered>", and removes everything again.
# Usage: bench/net/colyseus.sh [calls]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
calls="${1:-20000}"
work="$(mktemp -d -t overrun-colyseus-XXXXXX)"
server_pid=""
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

cd "$work"
npm init -y >/dev/null
npm install --no-audit --no-fund --silent @colyseus/core@0.16 @colyseus/ws-transport@0.16 @colyseus/schema@3 colyseus.js@0.16 >/dev/null 2>&1
cp "$here/colyseus-relay-server.js" "$here/colyseus-relay-client.js" .

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
node colyseus-relay-server.js "$port" > server.log 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do grep -q READY server.log 2>/dev/null && break; sleep 0.1; done
grep -q READY server.log || { echo "the relay server did not start" >&2; cat server.log >&2; exit 1; }
timeout 120 node colyseus-relay-client.js "$port" "$calls"
