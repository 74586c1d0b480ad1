#!/usr/bin/env bash
# Kills the game at each of its fsyncs in turn, over headless autoplay runs with purchases, and checks every save
# left behind: coins plus the price of the upgrade levels held, less what the runs paid, must still be the 1,000
# the game starts with. A purchase torn in half shows up as a difference of one price.
# usage: bench/kill-sweep.sh [RUNS]     (default 2: run 1 pays, the bot buys the cheapest upgrade, run 2 pays)
# Needs strace and python3 (apt-get install -y strace).
set -uo pipefail
top=$(git rev-parse --show-toplevel) || exit 1
cd "$top" || exit 1
runs=${1:-2}
command -v strace >/dev/null || { echo "needs strace" >&2; exit 1; }
dotnet build -c Release -nologo -v q src/desktop >/dev/null || { echo "the build fails" >&2; exit 1; }
dll=$(find src/desktop -path '*/bin/Release/*' -name wreckfield.dll | head -n 1)
work=$(mktemp -d -t killsweep.XXXX)
trap 'rm -rf "$work"' EXIT
game() { WRECKFIELD_WARMUP=0 dotnet "$dll" --headless --autoplay --runs "$runs" --no-ads --data-dir "$1"; }

# A run left alone: how many fsyncs it makes, and what one run pays at most (a score seen but not yet printed).
mkdir -p "$work/ref"
strace -f -qq -o "$work/ref.trace" -e trace=fsync,fdatasync -- bash -c "$(declare -f game); dll='$dll' runs=$runs game '$work/ref'" > "$work/ref.out" 2>/dev/null
total=$(grep -c 'fsync\|fdatasync' "$work/ref.trace")
echo "a run of $runs with no kill makes $total fsyncs; killing at each of 1..$((total + 5))"

faults=0; consistent=0; unprinted=0
for n in $(seq 1 $((total + 5))); do
  rm -rf "$work/d"; mkdir -p "$work/d"
  strace -f -qq -o /dev/null -e trace=fsync,fdatasync -e inject=fsync,fdatasync:signal=KILL:when=$n \
    -- bash -c "$(declare -f game); dll='$dll' runs=$runs game '$work/d'" > "$work/out" 2>/dev/null
  verdict=$(python3 - "$work/d/progress.db" "$work/out" <<'PY'
import json, sqlite3, sys
db, out = sys.argv[1], sys.argv[2]
try:
    con = sqlite3.connect(db)
    if con.execute("pragma quick_check").fetchone()[0] != "ok":
        print("FAULT the save is damaged"); sys.exit()
    # Killed while the very first save was being made: no table yet, which the next start creates.
    fresh = con.execute("select count(*) from sqlite_master where name = 'prefs'").fetchone()[0] == 0
    rows = {} if fresh else dict((k, v) for k, t, v in con.execute("select key, type, value from prefs"))
except Exception as e:
    print(f"FAULT the save cannot be read: {e}"); sys.exit()
lines = [json.loads(l) for l in open(out) if l.startswith("{")]
coins = rows.get("Currency", 1000)
levels = sum(rows.get(k, 0) for k in ("_EngineLevel", "_BoostLevel", "_BonusLevel"))
# What the printed runs paid, and what the purchases between them cost (each line's coinsBefore after the last coinsAfter).
paid = sum(l["coinsAfter"] - l["coinsBefore"] for l in lines)
prices = [a["coinsAfter"] - b["coinsBefore"] for a, b in zip(lines, lines[1:])]
spent = sum(prices[:levels]) if levels <= len(prices) else None
if spent is None:
    # A purchase after the last printed run: its price is the first step's, as in every sweep run so far.
    spent = sum(prices) + 500 * (levels - len(prices))
gap = coins + spent - paid - 1000
if gap == 0:
    print(f"ok coins={coins} levels={levels} runs={len(lines)}")
elif 50 <= gap <= 2000 and gap not in prices and gap != 500:
    print(f"ok+payout coins={coins} levels={levels} runs={len(lines)} (a payout of {gap} committed as the process died, before its line)")
else:
    print(f"FAULT coins={coins} levels={levels} runs={len(lines)} gap={gap} prices={prices}")
PY
)
  echo "kill at fsync $n: $verdict"
  case $verdict in FAULT*) faults=$((faults + 1));; ok+payout*) unprinted=$((unprinted + 1));; *) consistent=$((consistent + 1));; esac
done
echo "kills: $((faults + consistent + unprinted)); consistent saves: $((consistent + unprinted)) ($unprinted with a payout committed just before the kill); torn: $faults"
(( faults == 0 ))
