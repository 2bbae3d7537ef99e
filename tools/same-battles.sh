#!/usr/bin/env bash
# Plays seeds 1..N headless in this tree and in another checkout (the code before a change, e.g.
# `git worktree add /tmp/before main`) and says whether every battle came out the same: the
# sandbox fight and the battle against the normal bot, their whole output with the wall-clock
# figures taken out. A change that only makes the game faster must leave every line as it was.
# Usage: tools/same-battles.sh OTHER_TREE [seeds=12] [parallel=6]
set -euo pipefail
cd "$(dirname "$0")/.."
other=$(cd "${1:?the other checkout}" && pwd)
seeds=${2:-12}
jobs=${3:-6}
here=$(pwd)
out=$(mktemp -d)

for tree in "$here" "$other"; do
  (cd "$tree" && dotnet build src/Broodmoon -c Release -v q -nologo >/dev/null)
done

# One battle: "tree name seed kind" in, its output (less the wall clock) written to OUT/name/kind-seed.txt.
for n in $(seq 1 "$seeds"); do
  for kind in sandbox bot; do
    echo "$here here $n $kind"
    echo "$other other $n $kind"
  done
done | xargs -P "$jobs" -L 1 sh -c '
  mkdir -p "$0/$2"
  if [ "$4" = sandbox ]; then set -- "$@" --sandbox; else set -- "$@" --bot normal; fi
  tree=$1 name=$2 seed=$3 kind=$4; shift 4
  dotnet "$tree/src/Broodmoon/bin/Release/net10.0/Broodmoon.dll" --simulate --seed "$seed" "$@" 2>&1 \
    | sed -E "s/\"(realSeconds|setupSeconds|gameSecondsPerRealSecond)\":[0-9.eE+-]+,?//g; s/ in [0-9.]+ real s//" > "$0/$name/$kind-$seed.txt"
' "$out"

status=0
for f in "$out"/here/*.txt; do
  name=$(basename "$f")
  if cmp -s "$f" "$out/other/$name"; then echo "same   $name"; else echo "DIFFER $name"; status=1; fi
done
[ $status -eq 0 ] && echo "all $((seeds * 2)) battles the same" || echo "some battles differ: $out"
exit $status
