#!/usr/bin/env bash
# The long kill -9 soak of the progress, run by hand (./test runs a short one in StoreFaultTests):
#   1. ROUNDS kills of the headless game at random moments of an autoplayed session: after each, the file
#      loads, and the coins and the best score are never below what the file held just before the kill;
#      the next start reads it without a word about it.
#   2. the store writer killed at each system call of its writes (strace stops it at the call's entry),
#      each call at several of its occurrences: after each, the file loads, holds one commit whole (a = b)
#      and never less than the last write the writer had said was done.
# Usage: scripts/kill-soak.sh [ROUNDS]   (default 300; needs a Release build and strace)
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-300}
game=game/bin/Release/net10.0/Rollway.dll
writer=tests/Rollway.Platform.Tests/bin/Release/net10.0/Rollway.StoreWriter.dll
work=$(mktemp -d /tmp/rollway-soak.XXXXXX)
trap 'rm -rf "$work"' EXIT
failures=0

# value KEY FILE: the integer of KEY in a progress file, 0 when absent; "bad" when the file is no progress file.
value() {
  [ -f "$2" ] || { echo bad; return; }
  awk -v key="$1" 'NR == 1 { if ($0 != "rollway-progress 1") { bad = 1; exit } next }
    /^$/ { next }
    !/^[^=]+=-?[0-9]+$/ { bad = 1; exit }
    { split($0, kv, "="); if (kv[1] == key) found = kv[2] }
    END { if (bad || NR == 0) print "bad"; else print (found == "" ? 0 : found) }' "$2"
}

fail() { echo "FAIL: $*"; failures=$((failures + 1)); }

data=$work/game
mkdir -p "$data"
printf 'rollway-progress 1\nball_color1=1\npowerup=0\n' > "$data/progress.txt"
for ((i = 1; i <= rounds; i++)); do
  coins=$(value powerup "$data/progress.txt"); best=$(value best_score "$data/progress.txt")
  dotnet "$game" --headless --start --autoplay --data-dir "$data" > "$work/out.txt" 2>&1 &
  pid=$!
  # A random moment: from the start-up itself to a few seconds of sessions in virtual time.
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.3f", 0.2 + (r % 3000) / 1000 }')"
  seen_coins=$(value powerup "$data/progress.txt"); seen_best=$(value best_score "$data/progress.txt")
  kill -9 "$pid"; wait "$pid" 2> /dev/null
  now_coins=$(value powerup "$data/progress.txt"); now_best=$(value best_score "$data/progress.txt")
  if [ "$now_coins" = bad ] || [ "$now_best" = bad ]; then fail "round $i: the file does not load"; continue; fi
  [ "$seen_coins" != bad ] && [ "$now_coins" -lt "$seen_coins" ] && fail "round $i: coins $now_coins below $seen_coins"
  [ "$seen_best" != bad ] && [ "$now_best" -lt "$seen_best" ] && fail "round $i: best $now_best below $seen_best"
  [ "$now_coins" -lt "$coins" ] && fail "round $i: coins went back from $coins to $now_coins"
  [ "$now_best" -lt "$best" ] && fail "round $i: best went back from $best to $now_best"
  grep -q "could not be read\|kept it as" "$work/out.txt" && fail "round $i: the start found a file it could not use: $(cat "$work/out.txt")"
done
echo "game: $rounds kills at random moments, coins $(value powerup "$data/progress.txt"), best $(value best_score "$data/progress.txt"), $failures failures"

calls=0
folder=$work/writer
# Where the writes begin in each call's count: the calls a start makes before its first temporary file.
mkdir -p "$folder"
# (Each run ends in a kill: the subshells keep the shell's word about it off the output.)
(strace -f -qq -o "$work/trace.txt" -e trace=openat,flock,pwrite64,fsync,close,rename -e inject=fsync:signal=SIGKILL:when=40 \
  timeout 60 dotnet "$writer" count "$folder" > /dev/null 2>&1 < /dev/null) 2> /dev/null
first=$(grep -n '\.tmp"' "$work/trace.txt" | head -n 1 | cut -d: -f1)
for call in openat flock pwrite64 fsync close rename; do
  base=$(head -n "$((first - 1))" "$work/trace.txt" | grep -c " $call(")
  for step in 1 2 3 4 5 6 7 8 9 10 12 14 17 21 26 33 41; do
    when=$((base + step))
    rm -rf "$folder"; mkdir -p "$folder"
    printf 'rollway-progress 1\na=0\nb=0\n' > "$folder/progress.txt"
    (strace -f -qq -o /dev/null -e trace=$call -e inject=$call:signal=SIGKILL:when=$when \
      timeout 60 dotnet "$writer" count "$folder" > "$work/said.txt" 2> "$work/log.txt" < /dev/null) 2> /dev/null
    said=$(awk '/^done / { n = $2 } END { print n + 0 }' "$work/said.txt")
    a=$(value a "$folder/progress.txt"); b=$(value b "$folder/progress.txt")
    calls=$((calls + 1))
    if [ "$a" = bad ]; then fail "$call #$when: the file does not load"; continue; fi
    [ "$a" != "$b" ] && fail "$call #$when: a=$a b=$b, not one commit"
    [ "$a" -lt "$said" ] && fail "$call #$when: a=$a below the write said done, $said"
    dotnet "$writer" set "$folder" c 1 2> "$work/log.txt" < /dev/null
    [ -s "$work/log.txt" ] && fail "$call #$when: the next start said: $(cat "$work/log.txt")"
    ls "$folder" | grep -q '\.tmp$' && fail "$call #$when: a temporary file is left after the next start"
  done
done
echo "writer: $calls kills at system calls of its writes, $failures failures in all"
[ "$failures" -eq 0 ]
