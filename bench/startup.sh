#!/usr/bin/env bash
# Cold start-up of the game beside its floor, in fresh processes under one Xvfb.
#
# Each round runs, one after the other: the floor (bench/StartupFloor, a bare Raylib-cs program that
# opens the same window and draws one frame), the game as a new player (an empty data folder), the
# game as a returning player (a copy of the save of a first run that accepted the agreements, the way a
# player who played before starts; a save of a player who never accepted is started anew instead) and
# the game as a returning player who has the home base (the same save with the "Home Base" feature
# unlocked: the start-up lands in the main world, whose base is built in the start-up frame). For
# each it times process start -> first drawn frame (the moment its "first frame drawn" line arrives), and
# for the game the frame in which the "Main" scene's start-up ran (--timings prints it). Prints the
# medians, their ratios and the machine's load before and after.
#
#   bench/startup.sh [rounds]        (default 9; needs Xvfb and xdpyinfo; publishes both first)
#   GAME=src/Game.Desktop/bin/Release/net10.0/Game.Desktop bench/startup.sh     times another build of the game
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-9}

work=$(mktemp -d)
xvfb_pid=
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
# both published, compiled ahead of time: the game as shipped (its project asks for one composite image
# with the runtime), the floor the plain way, on the shared runtime (published with the runtime in a
# composite image too, the floor starts no sooner)
dotnet publish src/Game.Desktop -c Release -o "$work/game" -v q -nologo >/dev/null
dotnet publish bench/StartupFloor -c Release -o "$work/floor" -r "$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')" \
  --self-contained false -p:PublishReadyToRun=true -v q -nologo >/dev/null
floor=$work/floor/StartupFloor
game=${GAME:-$work/game/Game.Desktop}
content=$PWD/content

display=:$((90 + RANDOM % 400))
Xvfb "$display" -screen 0 1600x900x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=$display
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done

# run PROGRAM ARGS...: prints "<ms to first frame> <start-up frame ms or ->"
run() {
  local start line first=- frame=- pid
  start=$EPOCHREALTIME
  coproc child { exec "$@" 2>/dev/null; }
  pid=$child_PID
  while IFS= read -r line <&"${child[0]}"; do
    case $line in
      "first frame drawn"*) first=$(awk -v a="$start" -v b="$EPOCHREALTIME" 'BEGIN { printf "%.1f", (b - a) * 1000 }') ;;
      "start-up frame "*) frame=${line#start-up frame }; frame=${frame%% ms*}; echo "$line" >>"$work/steps.log" ;;
    esac
  done
  wait "$pid" 2>/dev/null || true
  echo "$first $frame"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# the returning player's save: a first run that accepts the agreements once the start-up has shown them
# (a second try in case the first came too early), then plays on until its autosave has written that
accept="ServiceRegistry/UICanvasService/Game Canvas/Agreements Layer/Agreements Menu/Panel/Accept Button"
printf '%s\n' "180 press ui:$accept" "181 release ui:$accept" "360 press ui:$accept" "361 release ui:$accept" >"$work/accept.input"
mkdir -p "$work/seed"
"$game" --data "$work/seed" --content "$content" --input-script "$work/accept.input" --frames 480 >"$work/seed.log" 2>&1 || true
# the floor opens its window as the game did: multisampled only where the game's window was
floor_flags=()
if grep -qs '^Info: The window draws with .*, multisampled\.$' "$work/seed.log"; then floor_flags=(--msaa); fi
if ! grep -qs '"hasAcceptedLegalAgreements":true' "$work"/seed/state_*.dat; then
  echo "The first run did not accept the agreements; no returning player's save to start from." >&2
  exit 1
fi
# the home-base player: the feature is unlocked in the save's feature record, as the game's own unlock writes it
cp -r "$work/seed" "$work/home-seed"
sed -i 's/"unlockedFeatureNames":\[\]/"unlockedFeatureNames":["Home Base"]/' "$work"/home-seed/state_*.dat
if ! grep -qs '"unlockedFeatureNames":\["Home Base"\]' "$work"/home-seed/state_*.dat; then
  echo "The first run's save holds no empty feature record; no home-base player's save to start from." >&2
  exit 1
fi
rm -rf "$work/home"; cp -r "$work/home-seed" "$work/home"
"$game" --data "$work/home" --content "$content" --timings >"$work/home.log" 2>&1 || true
if ! grep -qs "The start-up finished in 'Main World'" "$work/home.log"; then
  echo "The home-base player's start-up did not land in the main world:" >&2
  cat "$work/home.log" >&2
  exit 1
fi
echo "machine load before: $(uptime | sed 's/.*load average: //')"
: >"$work/steps.log"
for i in $(seq "$rounds"); do
  read -r f _ < <(run "$floor" "${floor_flags[@]}"); echo "$f" >>"$work/floor.first"
  rm -rf "$work/new"; mkdir -p "$work/new"
  read -r f s < <(run "$game" --data "$work/new" --content "$content" --timings); echo "$f" >>"$work/new.first"; echo "$s" >>"$work/new.frame"
  rm -rf "$work/returning"; cp -r "$work/seed" "$work/returning"
  read -r f s < <(run "$game" --data "$work/returning" --content "$content" --timings); echo "$f" >>"$work/ret.first"; echo "$s" >>"$work/ret.frame"
  rm -rf "$work/home"; cp -r "$work/home-seed" "$work/home"
  read -r f s < <(run "$game" --data "$work/home" --content "$content" --timings); echo "$f" >>"$work/home.first"; echo "$s" >>"$work/home.frame"
done
echo "machine load after:  $(uptime | sed 's/.*load average: //')"

floor_ms=$(median <"$work/floor.first")
new_ms=$(median <"$work/new.first")
ret_ms=$(median <"$work/ret.first")
new_frame=$(median <"$work/new.frame")
ret_frame=$(median <"$work/ret.frame")
home_frame=$(median <"$work/home.frame")
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "Cold start-up, medians of $rounds fresh processes each (one Xvfb, software GL):"
printf '  process start -> first drawn frame: game %.0f ms (returning player %.0f ms), floor %.0f ms, ratio %s\n' \
  "$new_ms" "$ret_ms" "$floor_ms" "$(ratio "$new_ms" "$floor_ms")"
printf '  "Main" start-up frame: new player %.1f ms, returning player %.1f ms, returning / new %s\n' \
  "$new_frame" "$ret_frame" "$(ratio "$ret_frame" "$new_frame")"
printf '  "Main" start-up frame of a returning player with the home base (lands in the main world): %.1f ms, / new %s\n' \
  "$home_frame" "$(ratio "$home_frame" "$new_frame")"
echo "  last round's steps (new, returning, home base):"
tail -n 3 "$work/steps.log" | sed 's/^/    /'
