# Helpers shared by the packaging checks (sourced, not run).
#
# Each check prints "PASS name" or "FAIL name: why"; .ci/run counts those lines.

PASSES=0
FAILURES=0

pass() { PASSES=$((PASSES + 1)); echo "PASS $1"; }
fail() { FAILURES=$((FAILURES + 1)); echo "FAIL $1: $2"; }

# The check's exit status: 0 when nothing failed.
finish() {
    echo "$PASSES passed, $FAILURES failed"
    ((FAILURES == 0))
}

# A folder whose entries link to every program on PATH except dotnet, so a run with PATH set to it finds
# everything a desktop has (fc-match, xdg-open, ...) but no .NET SDK.
path_without_dotnet() {
    local shadow=$1 dirs=() d i
    IFS=: read -r -a dirs <<<"$PATH"
    mkdir -p "$shadow"
    # Last directory first, each overwriting: the first directory on PATH wins, as it would in a lookup.
    for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
        d=${dirs[i]}
        [[ -d "$d" && "$d" == /* ]] || continue
        find "$d" -maxdepth 1 \( -type f -o -type l \) -perm -u+x -exec ln -sf -t "$shadow" {} + 2>/dev/null || true
    done
    rm -f "$shadow/dotnet"
}

# Where the .NET SDK is installed on this machine, if anywhere.
dotnet_home() {
    local d
    d="$(command -v dotnet 2>/dev/null)" || return 1
    d="$(readlink -f "$d")" || return 1
    dirname "$d"
}

# The command line that runs a command as on a machine without .NET, in the array SDK_FREE: a clean
# environment (only the variables named, PATH without dotnet) and, where this user may make a mount
# namespace, the SDK's folder hidden under an empty one. Every step execs the next, so the command keeps
# the process id of whatever runs SDK_FREE.
# usage: sdk_free VAR=value... -- command args...
# Call prepare_without_sdk first.
sdk_free() {
    local vars=()
    while (($#)) && [[ $1 != -- ]]; do vars+=("$1"); shift; done
    shift
    SDK_FREE=(env -i "PATH=$NO_SDK_PATH" "${vars[@]}")
    [[ -n "${NO_SDK_HIDE:-}" ]] && SDK_FREE+=(unshare -m sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$NO_SDK_HIDE")
    SDK_FREE+=("$@")
}

# Runs a command as sdk_free describes it and waits for it.
without_sdk() { sdk_free "$@"; "${SDK_FREE[@]}"; }

# Sets NO_SDK_PATH and NO_SDK_HIDE; prints how the SDK is kept away.
prepare_without_sdk() {
    local scratch=$1
    NO_SDK_PATH="$scratch/bin"
    path_without_dotnet "$NO_SDK_PATH"
    NO_SDK_HIDE=""
    local home
    if home="$(dotnet_home)" && [[ -d "$home" ]]; then
        if unshare -m sh -c 'mount -t tmpfs none "$0"' "$home" 2>/dev/null; then
            NO_SDK_HIDE=$home
            echo "without the SDK: PATH without dotnet, and $home hidden under an empty folder"
        else
            echo "without the SDK: PATH without dotnet ($home stays readable: no mount namespace for this user)"
        fi
    else
        echo "without the SDK: no .NET installed here"
    fi
}

# Whether a file starts with the PNG signature and is not empty.
is_png() { [[ -s "$1" && "$(head -c 8 "$1" | od -An -tx1 | tr -d ' \n')" == "89504e470d0a1a0a" ]]; }
