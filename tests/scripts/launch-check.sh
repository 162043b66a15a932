#!/usr/bin/env bash
# Starts the game many times against one long-lived X server, one at a time and several at a
# time, and counts the launches that did not exit 0; then checks that a server without GLX and a
# driver held to OpenGL 2.1 give the documented exit code (4) and a one-line message.
#
#   tests/scripts/launch-check.sh [RUNS] [PARALLEL]      (defaults: 150 and 4)
#
# Needs Xvfb. Builds the executable first (Release) and runs the built program directly.
set -u
runs=${1:-150}
parallel=${2:-4}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'kill $xvfb_pid 2>/dev/null; wait 2>/dev/null; rm -rf "$work"' EXIT

dotnet build "$root/game/Slingclimb" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
game="$root/game/Slingclimb/bin/Release/net10.0/Slingclimb.dll"

start_server() { # $1: display number, the rest: extra Xvfb arguments
  local n=$1; shift
  Xvfb ":$n" -screen 0 1280x1024x24 "$@" >"$work/xvfb-$n.log" 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && return 0; sleep 0.1; done
  echo "Xvfb :$n did not start"; exit 1
}

free_display() { local n=90; while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done; echo $n; }

launch() { # $1: run number; prints the exit code
  DISPLAY=":$disp" dotnet "$game" --hidden --frames 5 --screenshot "$work/shot-$1.png" >"$work/out-$1.log" 2>&1
  echo $?
}

disp=$(free_display)
start_server "$disp"

fails=0
for i in $(seq "$runs"); do
  rc=$(launch "$i")
  [ "$rc" = 0 ] || { fails=$((fails + 1)); echo "run $i: exit $rc: $(tail -n 2 "$work/out-$i.log" | tr '\n' ' ')"; }
done
echo "one at a time: $runs launches, $fails failures"

fails=0
export -f launch; export game work disp
seq "$runs" | xargs -P "$parallel" -I{} bash -c 'rc=$(launch p{}); [ "$rc" = 0 ] || echo "FAIL p{} $rc"' >"$work/parallel.log"
fails=$(grep -c FAIL "$work/parallel.log")
grep FAIL "$work/parallel.log" | head -5
echo "$parallel at a time: $runs launches, $fails failures"
kill $xvfb_pid; wait $xvfb_pid 2>/dev/null

disp=$(free_display)
start_server "$disp" -extension GLX
DISPLAY=":$disp" dotnet "$game" --hidden --frames 5 >"$work/noglx.log" 2>&1
echo "no GLX: exit $? ($(grep -v '^\[Info\]' "$work/noglx.log" | head -n 1))"
kill $xvfb_pid; wait $xvfb_pid 2>/dev/null

disp=$(free_display)
start_server "$disp"
DISPLAY=":$disp" MESA_GL_VERSION_OVERRIDE=2.1 dotnet "$game" --hidden --frames 5 >"$work/gl21.log" 2>&1
echo "OpenGL 2.1: exit $? ($(grep -v '^\[Info\]' "$work/gl21.log" | head -n 1))"
