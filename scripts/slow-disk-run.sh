#!/usr/bin/env bash
# A developer's check, run by hand: the game autoplayed in a window for SECONDS (default 40) with every flush
# of a file or folder delayed by DELAY_MS (default 250), as a slow or busy disk would, and the report's frame
# times printed. The delay is put in front of fsync by a small preloaded library (built here with cc), so
# that no tracer slows the rest of the process; `--strace` delays it with strace's fault injection instead
# (a tracer costs heavy frames some tens of milliseconds of its own, flushes delayed or not).
# Usage: scripts/slow-disk-run.sh [--strace] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
tracer=0
if [ "${1:-}" = "--strace" ]; then tracer=1; shift; fi
seconds=${1:-40}
delay_ms=${DELAY_MS:-250}
source scripts/setup.sh
quiet_build Rollway.sln
work=$(mktemp -d /tmp/rollway-slow-disk.XXXXXX)
pulse_dir=$work/pulse
mkdir -p "$pulse_dir" "$work/data"
cleanup() { XDG_RUNTIME_DIR="$pulse_dir" pulseaudio --kill >/dev/null 2>&1 || true; rm -rf "$work"; }
trap cleanup EXIT
export XDG_RUNTIME_DIR="$pulse_dir"
pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
  --load="module-native-protocol-unix auth-anonymous=1 socket=$pulse_dir/pulse.sock" \
  --load="module-null-sink sink_name=slow_sink rate=44100" >/dev/null 2>&1 || echo "no sound server: the run is silent" >&2
export PULSE_SERVER="unix:$pulse_dir/pulse.sock" LP_NUM_THREADS=${LP_NUM_THREADS:-4}
game=(dotnet game/bin/Release/net10.0/Rollway.dll --start --autoplay --seed 2 --seconds "$seconds" --data-dir "$work/data" --report "$work/r.json")
if [ $tracer -eq 1 ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" strace -f --seccomp-bpf -qq -o /dev/null -e trace=fsync \
    -e inject=fsync:delay_enter=$((delay_ms * 1000)) "${game[@]}" > "$work/out.txt" 2>&1
else
  cat > "$work/slow.c" <<C
#define _GNU_SOURCE
#include <dlfcn.h>
#include <unistd.h>
int fsync(int fd)
{
    static int (*real)(int);
    if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fsync");
    usleep(${delay_ms} * 1000);
    return real(fd);
}
C
  cc -shared -fPIC -O2 -o "$work/slow.so" "$work/slow.c" -ldl
  LD_PRELOAD="$work/slow.so" xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" > "$work/out.txt" 2>&1
fi
python3 - "$work/r.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
f = r["frameMs"]
print(f"frames {r['frames']}, game overs {r['runs']['over']}, frame ms median {f['median']} p99 {f['p99']} max {f['max']}")
PY
