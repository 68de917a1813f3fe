#!/usr/bin/env bash
# Sound smoke test: the autopilot plays two levels in a real window under a virtual X screen while a private sound
# server (PulseAudio with a null sink, its own runtime folder, no system daemon) takes the game's output; its monitor
# is recorded with parec and scripts/sound-check.py checks the recording against the game's log: music from the title
# on, effects above it, silence while muted (--mute-between, the ad manager's mute), nothing clipping.
# Installs the virtual screen and the sound server when missing.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
{ command -v parec >/dev/null 2>&1 && command -v pactl >/dev/null 2>&1; } || need+=(pulseaudio-utils)
if [ ${#need[@]} -gt 0 ]; then
  echo "sound-smoke: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

work=$(mktemp -d)
server_pid="" rec_pid=""
cleanup() {
  [ -n "$rec_pid" ] && kill "$rec_pid" 2>/dev/null || true
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
  [ -n "$server_pid" ] && wait "$server_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# Everything of the server lives in $work: runtime folder, state, cookie (HOME), socket. Clients find it through
# PULSE_SERVER and never start a daemon of their own.
mkdir -p "$work/run" "$work/state" "$work/home"
chmod 700 "$work/run"
printf 'autospawn = no\n' >"$work/client.conf"
export HOME="$work/home" XDG_RUNTIME_DIR="$work/run" PULSE_RUNTIME_PATH="$work/run/pulse" PULSE_STATE_PATH="$work/state" \
  PULSE_CLIENTCONFIG="$work/client.conf" PULSE_SERVER="unix:$work/run/native"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --log-target="file:$work/pulse.log" \
  -L "module-null-sink sink_name=smoke rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$work/run/native auth-anonymous=1" >"$work/pulse.out" 2>&1 &
server_pid=$!
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.2; done
if ! pactl info >/dev/null 2>&1; then
  echo "sound-smoke: the sound server did not start"; cat "$work/pulse.out" "$work/pulse.log" 2>/dev/null | tail -20; exit 1
fi

config="${CONFIGURATION:-Release}"
artifacts=()
[ -n "${ARTIFACTS:-}" ] && artifacts=(--artifacts-path "$ARTIFACTS")
dotnet build src/App -c "$config" "${artifacts[@]}" -nologo -v quiet >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; exit 1; }

parec -d smoke.monitor --format=s16le --rate=44100 --channels=1 --raw --latency-msec=20 "$work/rec.raw" &
rec_pid=$!
for _ in $(seq 50); do [ -s "$work/rec.raw" ] && break; sleep 0.1; done
# The recording's first sample on the wall clock: now, less what has been recorded so far (2 bytes a sample).
read -r now bytes < <(echo "$(date +%s.%N) $(stat -c %s "$work/rec.raw")")
start=$(awk -v t="$now" -v b="$bytes" 'BEGIN { printf "%.3f", t - b / 88200 }')

# xvfb-run -a can lose the race for a display number to another job starting at the same time: then try once more.
for attempt in 1 2; do
  set +e
  timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run -c "$config" --no-build --project src/App "${artifacts[@]}" -- \
    --autoplay --levels 2 --mute-between 6:8 --data-dir "$work/data" >"$work/game.out" 2>&1
  rc=$?
  set -e
  [ "$rc" -ne 0 ] && [ "$attempt" -eq 1 ] && grep -q "open display" "$work/game.out" || break
  echo "sound-smoke: the virtual screen was not there; once more"
done
# The game's last half second is its shutdown, not play.
until=$(awk -v t="$(date +%s.%N)" 'BEGIN { printf "%.3f", t - 0.5 }')
sleep 0.3
kill "$rec_pid" 2>/dev/null || true
wait "$rec_pid" 2>/dev/null || true
rec_pid=""

if [ "$rc" -ne 0 ]; then
  echo "sound-smoke: the game exited with $rc"; tail -n 40 "$work/game.out"; exit 1
fi
if grep -q "no sound device" "$work/data/game.log"; then
  echo "sound-smoke: the game found no sound device on the test server"; exit 1
fi
if ! python3 scripts/sound-check.py --raw "$work/rec.raw" --log "$work/data/game.log" --start "$start" --until "$until"; then
  grep -E "sound|scene|mute" "$work/data/game.log" | head -40
  exit 1
fi
echo "sound-smoke: ok"
