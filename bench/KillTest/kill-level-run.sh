#!/usr/bin/env bash
# Kills a running level with SIGKILL, again and again, and checks after each kill that the store lost nothing:
# it opens without being set aside, passes SQLite's integrity check, still holds every seeded key with its value,
# and holds the level number the killed run wrote at its start. Usage: bench/KillTest/kill-level-run.sh [KILLS]
set -euo pipefail
cd "$(dirname "$0")/../.."
kills="${1:-20}"
dotnet build -c Release src/Cellblock/Cellblock.csproj -v q -nologo >/dev/null
game="src/Cellblock/bin/Release/net10.0/Cellblock.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# A first short run makes the store; then 300 keys of progress are seeded into it.
env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$game" --headless --frames 5 --data-dir "$data" >/dev/null
python3 - "$data/prefs.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
c.executemany("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (?, 0, ?)", [(f"killtest_{i:03d}", i * 7) for i in range(300)])
c.commit(); c.close()
PY

lost=0
for i in $(seq 1 "$kills"); do
  # The shipped levels in turn: melee 1 and 2, shooting 1.
  case $(( i % 3 )) in 0) mode=0; level=1;; 1) mode=0; level=2;; *) mode=1; level=1;; esac
  # 1 to 6 s: a few kills land while the level is still loading, most while it plays.
  wait_ms=$(( 1000 + (i * 1543) % 5000 ))
  env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$game" --headless --mode "$mode" --level "$level" --data-dir "$data" \
    --seed "$i" > "$data/run-$i.out" 2>&1 &
  pid=$!
  sleep "$(( wait_ms / 1000 )).$(printf '%03d' $(( wait_ms % 1000 )))"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  started=$(grep -c "LevelStarted" "$data/run-$i.out" || true)
  result=$(python3 - "$data" "$level" "$started" <<'PY'
import glob, sqlite3, sys
data, level, started = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
problems = []
if glob.glob(f"{data}/prefs.db.corrupt-*"): problems.append("store was set aside")
c = sqlite3.connect(f"file:{data}/prefs.db?mode=ro", uri=True)
if c.execute("PRAGMA integrity_check").fetchone()[0] != "ok": problems.append("integrity check failed")
rows = dict(c.execute("SELECT key, value FROM prefs WHERE key LIKE 'killtest_%'").fetchall())
missing = [k for k in (f"killtest_{i:03d}" for i in range(300)) if rows.get(k) != int(k[9:]) * 7]
if missing: problems.append(f"{len(missing)} seeded keys lost or changed")
sel = c.execute("SELECT value FROM prefs WHERE key = 'Selected_level'").fetchone()
# The level number is written before the level starts; a run killed before that may not have written it.
if started and (sel is None or sel[0] != level): problems.append(f"Selected_level is {sel and sel[0]}, the run wrote {level}")
print("; ".join(problems) if problems else f"ok ({len(rows)} seeded keys, Selected_level {sel and sel[0]})")
PY
)
  echo "kill $i after ${wait_ms} ms (mode $mode level $level, $([ "$started" -gt 0 ] && echo "level running" || echo "still loading")): $result"
  [[ "$result" == ok* ]] || lost=$((lost + 1))
done
echo "kills: $kills, runs that lost something: $lost"
[ "$lost" -eq 0 ]
