#!/usr/bin/env bash
# Plays seeds 1..N headless for each bot strength and prints who won and how long each battle
# lasted, then the totals, so a change to the bot, the enemy queen's mind, the flowers or the
# mutation times can be weighed against the fair-fight goal:
#   normal bot: each side wins 35-65 % of the seeds; easy bot: the enemy wins most;
#   every battle 3-12 game minutes, a winner, both sides make fighters and gather nectar, no error.
# Usage: tools/balance.sh [seeds=20] [parallel=6] [strengths="normal easy"]
# Set BALANCE_OUT=DIR to keep the result lines (one JSON file per battle).
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20}
jobs=${2:-6}
strengths=${3:-"normal easy"}
out=${BALANCE_OUT:-$(mktemp -d)}
mkdir -p "$out"

dotnet build src/Broodmoon -c Release -v q -nologo >/dev/null
dll=src/Broodmoon/bin/Release/net10.0/Broodmoon.dll

# One battle: "strength seed" in, its result line written to OUT/strength-seed.json.
for s in $strengths; do
  for n in $(seq 1 "$seeds"); do echo "$s $n"; done
done | xargs -P "$jobs" -L 1 sh -c 'dotnet "$0" --simulate --seed "$3" --bot "$2" 2>/dev/null | tail -1 > "$1/$2-$3.json"' "$dll" "$out"

status=0
for s in $strengths; do
  echo "== bot $s"
  printf '%5s  %-7s %6s  %-7s %-7s %s\n' seed winner min "p-made" "e-made" notes
  for n in $(seq 1 "$seeds"); do
    jq -r --arg n "$n" '
      def fighters(side): [side.kinds | to_entries[] | select(.key | test("Harvester") | not) | .value] | add // 0;
      if .error then "\($n)  ERROR \(.error)" else
      [ .seed, .winner, (.gameSeconds / 60 * 10 | round / 10),
        "\(fighters(.player))/\(.player.harvested)", "\(fighters(.enemy))/\(.enemy.harvested)",
        ( [ (if .ending != "queen" then "ending=\(.ending)" else empty end),
            (if .gameSeconds < 180 or .gameSeconds > 720 then "length" else empty end),
            (if fighters(.player) == 0 or fighters(.enemy) == 0 then "no-fighters" else empty end),
            (if .player.harvested == 0 or .enemy.harvested == 0 then "no-nectar" else empty end),
            (if .errors > 0 then "errors=\(.errors)" else empty end),
            "e:" + (.enemy.kinds | to_entries | map(select(.key | test("Harvester") | not) | "\(.key)\(.value)") | join(",")),
            "p:" + (.player.kinds | to_entries | map(select(.key | test("Harvester") | not) | "\(.key)\(.value)") | join(","))
          ] | join(" ") ) ]
      | "\(.[0])\t\(.[1])\t\(.[2])\t\(.[3])\t\(.[4])\t\(.[5])" end' "$out/$s-$n.json" |
      awk -F'\t' '{ printf "%5s  %-7s %6s  %-7s %-7s %s\n", $1, $2, $3, $4, $5, $6 }'
  done
  jq -s -r '
    def fighters(side): [side.kinds | to_entries[] | select(.key | test("Harvester") | not) | .value] | add // 0;
    (map(select(.error == null))) as $ok
    | ($ok | map(.gameSeconds / 60) | sort) as $len
    | ($ok | map(select(.ending != "queen" or .gameSeconds < 180 or .gameSeconds > 720
                        or fighters(.player) == 0 or fighters(.enemy) == 0
                        or .player.harvested == 0 or .enemy.harvested == 0 or .errors > 0)) | length) as $bad
    | "total: player \($ok | map(select(.winner == "player")) | length), enemy \($ok | map(select(.winner == "enemy")) | length) of \(length)"
      + "; minutes \($len[0] * 10 | round / 10) / \($len[($len | length) / 2 | floor] * 10 | round / 10) / \($len[-1] * 10 | round / 10) (min/median/max)"
      + "; errors \($ok | map(.errors) | add)"
      + "; off-goal battles \($bad + (length - ($ok | length)))"' "$out"/"$s"-*.json
done
echo "results in $out"
exit $status
