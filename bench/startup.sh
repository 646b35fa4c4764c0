#!/usr/bin/env bash
# Times the whole client process, headless: from start to the "login scene started" line of a boot against the dev
# server, against a run of the empty scene for one frame (the process, the engine and the window-less device only).
# The difference is the boot itself, of which the splash scene's scripted waits (the picture shown 1 s, then the
# animation's 2 s) are a fixed 3 s.
# Usage: bench/startup.sh [runs]   (builds first; the dev server runs on a free loopback port)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
dotnet build src/Client -c Release -v quiet -nologo >/dev/null
dotnet build tools/DevServer -c Release -v quiet -nologo >/dev/null
client=src/Client/bin/Release/net10.0/Client.dll
work=$(mktemp -d -t client-startup.XXXXXX)
trap 'kill "$server" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet tools/DevServer/bin/Release/net10.0/DevServer.dll --port 0 >"$work/server.out" 2>&1 &
server=$!
address=""
for _ in $(seq 1 200); do
  address=$(sed -n 's/^listening on \(http[^ ]*\).*/\1/p' "$work/server.out" | head -n 1)
  [ -n "$address" ] && break
  sleep 0.05
done
[ -n "$address" ] || { echo "the dev server did not start" >&2; exit 1; }

now_ms() { date +%s%3N; }

# Milliseconds from the process start until a line containing $1 appears on its output (the process is then ended).
time_until() {
  local line="$1"; shift
  local out="$work/run.out" start end
  start=$(now_ms)
  dotnet "$client" "$@" >"$out" 2>&1 &
  local pid=$!
  while kill -0 "$pid" 2>/dev/null; do
    if grep -q -- "$line" "$out"; then break; fi
    sleep 0.005
  done
  end=$(now_ms)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  grep -q -- "$line" "$out" || { echo "no \"$line\" in the output:" >&2; cat "$out" >&2; exit 1; }
  echo $((end - start))
}

# Milliseconds of a whole run to its exit.
time_run() {
  local start end
  start=$(now_ms)
  dotnet "$client" "$@" >"$work/run.out" 2>&1
  end=$(now_ms)
  echo $((end - start))
}

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

empty=(); boot=()
for i in $(seq 1 "$runs"); do
  empty+=("$(time_run --headless --scene Empty --frames 1 --data "$work/empty-$i")")
  boot+=("$(time_until "login scene started" --headless --frames 100000 --data "$work/boot-$i" --server "$address")")
done
e=$(printf '%s\n' "${empty[@]}" | median)
b=$(printf '%s\n' "${boot[@]}" | median)
echo "empty scene, one frame: ${e} ms (median of $runs)"
echo "start to \"login scene started\": ${b} ms (median of $runs)"
echo "the boot itself: $((b - e)) ms"
