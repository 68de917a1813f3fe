#!/usr/bin/env bash
# Window smoke test: runs the demo scene for a few frames in a real window under a virtual X screen and checks
# the screenshot it writes (exists, is a PNG, 540 x 960), records a level in the window and replays it headless,
# and checks that a display without OpenGL is refused. Installs the virtual screen and the fonts when missing.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  echo "window-smoke: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
config="${CONFIGURATION:-Release}"
# ARTIFACTS=/some/dir keeps build output out of the tree (several builds on one machine).
artifacts=()
[ -n "${ARTIFACTS:-}" ] && artifacts=(--artifacts-path "$ARTIFACTS")

# shoot NAME ARGS...: runs the game in a window with ARGS, writes $work/shots/NAME.png and checks it.
shoot() {
  local name=$1; shift
  local shot="$work/shots/$name.png" log="$work/$name.log"
  set +e
  timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run -c "$config" --project src/App "${artifacts[@]}" -- "$@" --screenshot "$shot" --data-dir "$work/data-$name" \
    >"$log" 2>&1
  local rc=$?
  set -e
  if [ "$rc" -ne 0 ]; then
    echo "window-smoke: $name exited with $rc"; tail -n 40 "$log"; exit 1
  fi
  if [ ! -s "$shot" ]; then
    echo "window-smoke: no screenshot at $shot"; tail -n 40 "$log"; exit 1
  fi
  # PNG signature, then the IHDR width and height (big-endian) at bytes 16..23.
  local sig w1 w2 w3 w4 h1 h2 h3 h4 width height
  sig=$(od -An -tx1 -N8 "$shot" | tr -d ' \n')
  read -r w1 w2 w3 w4 h1 h2 h3 h4 < <(od -An -tu1 -j16 -N8 "$shot")
  width=$(( (w1 << 24) | (w2 << 16) | (w3 << 8) | w4 ))
  height=$(( (h1 << 24) | (h2 << 16) | (h3 << 8) | h4 ))
  if [ "$sig" != "89504e470d0a1a0a" ] || [ "$width" -ne 540 ] || [ "$height" -ne 960 ]; then
    echo "window-smoke: $name: expected a 540x960 PNG, got signature $sig and ${width}x${height}"; exit 1
  fi
  if grep -q "failed to compile or link\|lacks uniforms" "$log"; then
    echo "window-smoke: $name: a shader did not link"; grep "shader" "$log"; exit 1
  fi
  if grep -q "\[error\]" "$log"; then
    echo "window-smoke: $name logged errors"; grep "\[error\]" "$log" | head -20; exit 1
  fi
  echo "window-smoke: $name ok (${width}x${height}, $(stat -c %s "$shot") bytes)"
}

shoot demo --demo --frames 30
# The game itself: the autopilot accepts the notice, starts and drives into the first stage.
shoot game --autoplay --frames 240

# A level recorded in the window (its first scene is built while the window opens) replays headless to the same end.
set +e
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run -c "$config" --project src/App "${artifacts[@]}" -- --autoplay --levels 1 --record "$work/level.replay" \
  --data-dir "$work/data-record" >"$work/record.log" 2>&1
rc=$?
set -e
if [ "$rc" -ne 0 ] || ! grep -q '"screen":\[540,960\]' "$work/level.replay"; then
  echo "window-smoke: recording in the window: exit $rc"; tail -n 20 "$work/record.log"; exit 1
fi
set +e
dotnet run -c "$config" --project src/App "${artifacts[@]}" -- --headless --replay "$work/level.replay" >"$work/replay.log" 2>&1
rc=$?
set -e
recorded=$(grep '^{"level"' "$work/record.log" | tail -n 1)
replayed=$(grep '^{"level"' "$work/replay.log" | tail -n 1)
if [ "$rc" -ne 0 ] || [ -z "$recorded" ] || [ "$recorded" != "$replayed" ]; then
  echo "window-smoke: the window's recording replayed another way (exit $rc)"; echo "recorded: $recorded"; echo "replayed: $replayed"
  tail -n 20 "$work/replay.log"; exit 1
fi
echo "window-smoke: a level recorded in the window replays headless to the same end"

# A display without OpenGL: the game says so in one line and exits 1 (the window library would crash there).
set +e
timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24 -extension GLX" \
  dotnet run -c "$config" --project src/App "${artifacts[@]}" -- --frames 5 --data-dir "$work/data-nogl" \
  >"$work/nogl.log" 2>&1
rc=$?
set -e
if [ "$rc" -ne 1 ] || ! grep -q "has no GLX extension" "$work/nogl.log"; then
  echo "window-smoke: no-OpenGL display: expected exit 1 and one line, got $rc"; tail -n 20 "$work/nogl.log"; exit 1
fi
echo "window-smoke: display without OpenGL refused (exit 1)"
