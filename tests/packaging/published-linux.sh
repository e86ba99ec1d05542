#!/usr/bin/env bash
# Checks a published Linux build (packaging/publish linux-x64) as a player's machine would run it: no .NET
# SDK, a clean environment, the game's files in the XDG folders of a fresh HOME.
#
# usage: tests/packaging/published-linux.sh [GAME_FOLDER]   (default: the build in artifacts/dist/)
# Needs Xvfb and xdotool for the windowed checks.
set -uo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
source "$ROOT/tests/packaging/lib.sh"

FOLDER=${1:-}
if [[ -z "$FOLDER" ]]; then
    FOLDER="$(find "${CURBSIDE_ARTIFACTS:-$ROOT/artifacts}/dist" -maxdepth 1 -type d -name 'curbside-*-linux-x64' 2>/dev/null | sort -V | tail -1)"
fi
[[ -n "$FOLDER" && -x "$FOLDER/curbside" ]] || { echo "no published build at '${FOLDER}' (run packaging/publish linux-x64)"; exit 1; }
FOLDER="$(cd "$FOLDER" && pwd -P)"
GAME="$FOLDER/curbside"
VERSION="$(basename "$FOLDER")"; VERSION=${VERSION#curbside-}; VERSION=${VERSION%-linux-x64}

SCRATCH="$(mktemp -d)"
XVFB_PID=""
GAME_PID=""
cleanup() {
    [[ -n "$GAME_PID" ]] && kill "$GAME_PID" 2>/dev/null
    [[ -n "$XVFB_PID" ]] && kill "$XVFB_PID" 2>/dev/null
    rm -rf "$SCRATCH"
}
trap cleanup EXIT

prepare_without_sdk "$SCRATCH"

# One X server for the windowed checks, on a display number it picks itself.
exec 5>"$SCRATCH/display"
Xvfb -displayfd 5 -screen 0 1280x720x24 -nolisten tcp >"$SCRATCH/xvfb.log" 2>&1 &
XVFB_PID=$!
exec 5>&-
for _ in $(seq 100); do [[ -s "$SCRATCH/display" ]] && break; sleep 0.1; done
DISPLAY_NAME=":$(head -1 "$SCRATCH/display" 2>/dev/null)"
[[ "$DISPLAY_NAME" != ":" ]] || { echo "Xvfb did not start: $(cat "$SCRATCH/xvfb.log")"; exit 1; }

# A fresh HOME for each run, as on a new account.
new_home() { local h; h="$(mktemp -d "$SCRATCH/home.XXXX")"; echo "$h"; }

# ---- the machine has no SDK for these runs ----
h="$(new_home)"
if without_sdk HOME="$h" -- sh -c 'command -v dotnet' >/dev/null 2>&1; then
    fail "no SDK on the PATH" "dotnet is still found"
elif [[ -n "$NO_SDK_HIDE" ]] && [[ -n "$(without_sdk HOME="$h" -- sh -c 'ls -A "$0"' "$NO_SDK_HIDE")" ]]; then
    fail "no SDK on the PATH" "$NO_SDK_HIDE is still readable"
else
    pass "no SDK on the PATH"
fi

# ---- it starts ----
out="$(without_sdk HOME="$h" -- "$GAME" --version 2>&1)"
if [[ "$out" == "$VERSION" ]]; then pass "--version prints $VERSION"; else fail "--version" "printed '$out'"; fi

# ---- a headless scenario ----
out="$(without_sdk HOME="$h" -- timeout 300 "$GAME" --headless --scenario "$ROOT/tests/scenarios/boot-start.txt" 2>&1)"; rc=$?
if ((rc == 0)) && grep -q '^PASS boot-start.txt' <<<"$out"; then pass "headless scenario boot-start.txt"
else fail "headless scenario boot-start.txt" "exit $rc: $(tail -5 <<<"$out")"; fi

# ---- a windowed scenario, with its screenshots ----
shots="$SCRATCH/shots"; mkdir -p "$shots"
cp "$ROOT/tests/scenarios/boot-screenshot.txt" "$shots/"
out="$(without_sdk HOME="$h" DISPLAY="$DISPLAY_NAME" -- timeout 300 "$GAME" --scenario "$shots/boot-screenshot.txt" 2>&1)"; rc=$?
missing=""
for png in garage.png loading.png city.png; do is_png "$shots/$png" || missing+=" $png"; done
if ((rc == 0)) && [[ -z "$missing" ]]; then pass "windowed scenario boot-screenshot.txt (3 screenshots)"
else fail "windowed scenario boot-screenshot.txt" "exit $rc, missing:${missing:- none}: $(grep -v '^ALSA' <<<"$out" | tail -5)"; fi

# ---- a normal run keeps its files in the XDG folders ----
# Case: name, variables for the run, then where settings, saves and the log must appear (~ is the run's HOME).
XDG_CASES=(
    "defaults under HOME|windowed||~/.config/curbside|~/.local/share/curbside|~/.local/state/curbside"
    "XDG variables set|headless|XDG_CONFIG_HOME=~/cfg XDG_DATA_HOME=~/data XDG_STATE_HOME=~/state|~/cfg/curbside|~/data/curbside|~/state/curbside"
    "relative XDG variables ignored|headless|XDG_CONFIG_HOME=cfg XDG_DATA_HOME=data XDG_STATE_HOME=state|~/.config/curbside|~/.local/share/curbside|~/.local/state/curbside"
)

# Waits (up to 90 s) until the game's three files exist and it is past its start-up, where it stops cleanly
# on SIGTERM: headless, once it says it runs without a window; in a window, once the window wears its icon
# (given right after the window opens).
wait_for_start() {
    local mode=$1 cfg=$2 data=$3 state=$4 pid=$5
    for _ in $(seq 450); do
        kill -0 "$pid" 2>/dev/null || return 1
        if [[ -s "$cfg/settings.json" && -s "$data/save.db" && -s "$state/curbside.log" ]]; then
            if [[ $mode == headless ]]; then
                grep -q "Running without a window" "$state/curbside.log" && return 0
            else
                [[ -n "$(window_icon_sizes 2>/dev/null)" ]] && return 0
            fi
        fi
        sleep 0.2
    done
    return 1
}

# The sizes of the icon a window carries (_NET_WM_ICON), e.g. "16 32 48 64".
window_icon_sizes() {
    local win
    win="$(DISPLAY="$DISPLAY_NAME" xdotool search --name '^Curbside$' | head -1)" || return 1
    DISPLAY="$DISPLAY_NAME" xprop -id "$win" -notype 32c _NET_WM_ICON | sed 's/^[^=]*= *//' | tr -d ' \n' | awk -F, '
        { i = 1; while (i < NF) { w = $i; h = $(i + 1); printf "%s%s", (n++ ? " " : ""), w "x" h; i += 2 + w * h } }'
}

for case in "${XDG_CASES[@]}"; do
    IFS='|' read -r name mode vars cfg data state <<<"$case"
    h="$(new_home)"
    cfg=${cfg/#\~/$h}; data=${data/#\~/$h}; state=${state/#\~/$h}
    env_vars=(HOME="$h")
    for v in $vars; do env_vars+=("${v/=\~/=$h}"); done
    args=()
    if [[ $mode == headless ]]; then args=(--headless); else env_vars+=(DISPLAY="$DISPLAY_NAME"); fi

    # (each step execs the next, so the game keeps this process id and receives the SIGTERM below)
    sdk_free "${env_vars[@]}" -- "$GAME" "${args[@]}"
    (cd "$h" && exec "${SDK_FREE[@]}") >"$SCRATCH/run.log" 2>&1 &
    GAME_PID=$!
    why=""
    if ! wait_for_start "$mode" "$cfg" "$data" "$state" "$GAME_PID"; then
        why="did not start or write its files: $(ls -R "$h" 2>/dev/null | head -20 | tr '\n' ' ') $(grep -v '^ALSA' "$SCRATCH/run.log" | tail -3)"
    elif [[ $mode == windowed ]]; then
        icons="$(window_icon_sizes)"
        [[ "$icons" == "16x16 32x32 48x48 64x64" ]] || why="window icon sizes '$icons'"
        class="$(DISPLAY="$DISPLAY_NAME" xprop -id "$(DISPLAY="$DISPLAY_NAME" xdotool search --name '^Curbside$' | head -1)" WM_CLASS 2>/dev/null)"
        [[ "$class" == *'"Curbside", "Curbside"'* ]] || why+=" WM_CLASS '$class' (the launcher entry names Curbside)"
    fi
    kill -TERM "$GAME_PID" 2>/dev/null
    wait "$GAME_PID"; rc=$?
    GAME_PID=""
    if [[ -z "$why" ]]; then
        first="$(head -1 "$state/curbside.log")"
        ((rc == 0)) || why="exit $rc after SIGTERM"
        [[ "$first" == *"Curbside $VERSION: settings $cfg/settings.json, saves $data/save.db, log $state/curbside.log"* ]] || why+=" log's first line: '$first'"
        [[ "$(tail -1 "$state/curbside.log")" == *"Bye."* ]] || why+=" log does not end with Bye."
        grep -q '"width"' "$cfg/settings.json" || why+=" settings.json without its defaults"
        [[ "$(head -c 15 "$data/save.db")" == "SQLite format 3" ]] || why+=" save.db is not an SQLite file"
    fi
    if [[ -z "$why" ]]; then pass "XDG folders: $name ($mode)"; else fail "XDG folders: $name ($mode)" "$why"; fi
done

finish
