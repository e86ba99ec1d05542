#!/usr/bin/env bash
# Checks packaging/install-linux in throwaway HOME folders: the launcher entry and the icons land in the XDG
# data folder, the entry is valid and starts the game it names, and --uninstall takes it all away again.
#
# usage: tests/packaging/install-linux.sh [GAME_FOLDER]   (default: the build in artifacts/dist/)
# desktop-file-validate (desktop-file-utils) and gio (libglib2.0-bin) are used where installed.
set -uo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
source "$ROOT/tests/packaging/lib.sh"

FOLDER=${1:-}
if [[ -z "$FOLDER" ]]; then
    FOLDER="$(find "${CURBSIDE_ARTIFACTS:-$ROOT/artifacts}/dist" -maxdepth 1 -type d -name 'curbside-*-linux-x64' 2>/dev/null | sort -V | tail -1)"
fi
[[ -n "$FOLDER" && -x "$FOLDER/curbside" && -d "$FOLDER/icons" ]] || { echo "no published build at '${FOLDER}' (run packaging/publish linux-x64)"; exit 1; }
FOLDER="$(cd "$FOLDER" && pwd -P)"
SCRIPT="$ROOT/packaging/install-linux"
SIZES=(16 24 32 48 64 128 256 512)

SCRATCH="$(mktemp -d)"
trap 'rm -rf "$SCRATCH"' EXIT
VALIDATE=$(command -v desktop-file-validate || true)
GIO=$(command -v gio || true)
[[ -n "$VALIDATE" ]] || echo "note: desktop-file-validate not installed; entries are not validated"
[[ -n "$GIO" ]] || echo "note: gio not installed; entries are not launched"

# A stand-in for the game in a folder of the given name: it notes the path it was started as, so launching
# the entry shows which program the entry runs. The icons are the published ones.
stand_in() {
    local dir="$SCRATCH/games/$1"
    mkdir -p "$dir"
    cp -r "$FOLDER/icons" "$dir/"
    printf '#!/bin/sh\nprintf "%%s" "$0" > "$LAUNCHED"\n' >"$dir/curbside"
    chmod +x "$dir/curbside"
    (cd "$dir" && pwd -P)
}

# Every file and folder under a HOME, one path a line.
tree_of() { (cd "$1" && find . -mindepth 1 | sort); }

# Runs the install script in a HOME, from there (and with an optional XDG_DATA_HOME); output goes to $SCRATCH/out.
run_script() {
    local home=$1 data=$2; shift 2
    local vars=(HOME="$home" PATH="$PATH")
    [[ -n "$data" ]] && vars+=(XDG_DATA_HOME="$data")
    (cd "$home" && exec env -i "${vars[@]}" "$@") >"$SCRATCH/out" 2>&1
}

# What a full install must leave in the data folder, and that the entry is sound and starts $game.
check_installed() {
    local data=$1 game=$2 entry="$1/applications/curbside.desktop" why="" s
    [[ -f "$entry" ]] || { echo "no entry at $entry"; return; }
    for s in "${SIZES[@]}"; do
        cmp -s "$data/icons/hicolor/${s}x${s}/apps/curbside.png" "$FOLDER/icons/curbside-$s.png" || why+=" icon ${s}x${s} missing or different;"
    done
    grep -qx "Icon=curbside" "$entry" || why+=" no Icon=curbside;"
    grep -qx "StartupWMClass=Curbside" "$entry" || why+=" no StartupWMClass=Curbside;"
    if [[ -n "$VALIDATE" ]] && ! "$VALIDATE" "$entry" >"$SCRATCH/validate" 2>&1; then why+=" invalid entry: $(tr '\n' ' ' <"$SCRATCH/validate");"; fi
    if [[ -n "$GIO" ]]; then
        rm -f "$SCRATCH/launched"
        env -i HOME="$SCRATCH" PATH="$PATH" LAUNCHED="$SCRATCH/launched" "$GIO" launch "$entry" >"$SCRATCH/gio" 2>&1 || why+=" gio launch failed: $(cat "$SCRATCH/gio");"
        # gio waits for the program to start, not to finish; the stand-in writes its note at once.
        for _ in $(seq 100); do [[ -s "$SCRATCH/launched" ]] && break; sleep 0.1; done
        [[ "$(cat "$SCRATCH/launched" 2>/dev/null)" == "$game" ]] || why+=" the entry started '$(cat "$SCRATCH/launched" 2>/dev/null)', not '$game';"
    fi
    echo "$why"
}

# ---- install and uninstall, by where the data folder is and where the game lies ----
# Case: name | XDG_DATA_HOME (~ is the HOME; empty: unset) | where the files must land | game folder name
CASES=(
    "default data folder||~/.local/share|plain"
    "XDG_DATA_HOME set|~/xdg data|~/xdg data|plain"
    "relative XDG_DATA_HOME ignored|rel/data|~/.local/share|plain"
    "game in a folder with spaces and quotes||~/.local/share|with space \$HOME \"quoted\" back\\slash 'single'"
)
for case in "${CASES[@]}"; do
    IFS='|' read -r name xdg expect gamedir <<<"$case"
    home="$(mktemp -d "$SCRATCH/home.XXXX")"
    xdg=${xdg/#\~/$home}; expect=${expect/#\~/$home}
    game_folder="$(stand_in "$gamedir")"
    mkdir -p "$expect" # a desktop has its data folder already; it is not the script's to make or take away
    before="$(tree_of "$home")"

    if ! run_script "$home" "$xdg" "$SCRIPT" "$game_folder"; then fail "install: $name" "exit $?: $(cat "$SCRATCH/out")"; continue; fi
    why="$(check_installed "$expect" "$game_folder/curbside")"
    if [[ -z "$why" ]]; then pass "install: $name"; else fail "install: $name" "$why"; fi

    # Installing again changes nothing.
    snapshot="$(tree_of "$home")"; entry_before="$(cat "$expect/applications/curbside.desktop" 2>/dev/null)"
    run_script "$home" "$xdg" "$SCRIPT" "$game_folder"
    if [[ "$(tree_of "$home")" == "$snapshot" && "$(cat "$expect/applications/curbside.desktop" 2>/dev/null)" == "$entry_before" ]]; then pass "install twice: $name"
    else fail "install twice: $name" "the second install changed the HOME"; fi

    if run_script "$home" "$xdg" "$SCRIPT" --uninstall && [[ "$(tree_of "$home")" == "$before" ]]; then pass "uninstall: $name"
    else fail "uninstall: $name" "left: $(diff <(echo "$before") <(tree_of "$home") | grep '^>' | tr '\n' ' ') $(cat "$SCRATCH/out")"; fi
done

# ---- uninstall leaves what is not its own ----
home="$(mktemp -d "$SCRATCH/home.XXXX")"
mkdir -p "$home/.local/share/applications" "$home/.local/share/icons/hicolor/48x48/apps" "$home/.local/share/curbside"
echo "[Desktop Entry]" >"$home/.local/share/applications/other.desktop"
echo "png" >"$home/.local/share/icons/hicolor/48x48/apps/other.png"
echo "saved" >"$home/.local/share/curbside/save.db"
before="$(tree_of "$home")"
run_script "$home" "" "$SCRIPT" "$FOLDER"
if run_script "$home" "" "$SCRIPT" --uninstall && [[ "$(tree_of "$home")" == "$before" ]]; then pass "uninstall keeps other entries, icons and the saves"
else fail "uninstall keeps other entries, icons and the saves" "$(diff <(echo "$before") <(tree_of "$home") | tr '\n' ' ')"; fi
if run_script "$home" "" "$SCRIPT" --uninstall && grep -q "nothing to remove" "$SCRATCH/out"; then pass "uninstall when not installed"
else fail "uninstall when not installed" "$(cat "$SCRATCH/out")"; fi

# ---- the copy inside the published folder finds its game by itself ----
home="$(mktemp -d "$SCRATCH/home.XXXX")"
name="install-linux inside the published folder installs that folder's game"
if ! run_script "$home" "" "$FOLDER/install-linux"; then fail "$name" "$(cat "$SCRATCH/out")"
else
    why="$(GIO="" check_installed "$home/.local/share" "$FOLDER/curbside")"
    grep -qxF "TryExec=$FOLDER/curbside" "$home/.local/share/applications/curbside.desktop" || why+=" TryExec is not $FOLDER/curbside"
    if [[ -z "$why" ]]; then pass "$name"; else fail "$name" "$why"; fi
fi

# ---- refusals: a clear message and a non-zero exit, nothing written ----
# Case: name | expected exit | arguments
REFUSALS=(
    "a folder without the game|1|$SCRATCH"
    "a folder that does not exist|1|$SCRATCH/none"
    "a game whose path has a per cent sign|1|$(stand_in "100%")"
    "an unknown option|2|--frobnicate"
    "two folders|2|$FOLDER $FOLDER"
)
for case in "${REFUSALS[@]}"; do
    IFS='|' read -r name code args <<<"$case"
    home="$(mktemp -d "$SCRATCH/home.XXXX")"
    # shellcheck disable=SC2086 # the arguments split on purpose
    run_script "$home" "" "$SCRIPT" $args; rc=$?
    if ((rc == code)) && [[ -s "$SCRATCH/out" && -z "$(tree_of "$home")" ]]; then pass "refuses $name"
    else fail "refuses $name" "exit $rc (wanted $code): $(cat "$SCRATCH/out")"; fi
done

finish
