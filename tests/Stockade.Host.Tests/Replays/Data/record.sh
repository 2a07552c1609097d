#!/usr/bin/env bash
# Records the runs that RecordedPlayTests plays back, with the game built from this tree:
#   level1-win.stkr       the autoplayer wins Level 1 from a fresh save
#   level2-loss.stkr      Level 2, the character walks off and the raiders burn the house down
#   handover-closed.stkr  Level 2, the run ends while wood is on its way to a build site
# Each run is checked from its state dump (it did what its name says) and played back once
# before its file replaces the one here. Usage: tests/Stockade.Host.Tests/Replays/Data/record.sh
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../../../.." && pwd)"
# The tests play back in a Debug build; the recordings come from the same one.
dotnet build "$root/src/Stockade" -c Debug -nologo -v quiet >/dev/null
game=(dotnet "$root/src/Stockade/bin/Debug/net10.0/Stockade.dll")

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# A save holding the given values, each a JSON entry such as { "int": 2 }.
write_save() {
    printf '{ "format": "stockade-preferences", "version": 1, "values": %s }\n' "$2" > "$1"
}

# Fails the recording with a message unless the dump's value at the jq path passes the test.
expect() {
    local name="$1" filter="$2" what="$3"
    if ! jq -e "$filter" "$work/$name/state.json" >/dev/null; then
        echo "record.sh: $name: $what; the dump has:" >&2
        jq -c "{gameState, playerBase, carriedDrops, drops, sites: .sites[0], run}" "$work/$name/state.json" >&2
        exit 1
    fi
}

# record NAME ARGS...: runs the game headless into $work/NAME/ with its save there.
record() {
    local name="$1"
    shift
    "${game[@]}" --headless --prefs "$work/$name/save.json" --dump-state "$work/$name/state.json" \
        --record "$work/$name/$name.stkr" "$@" | sed "s/^/  $name: /"
}

# keep NAME: plays the recording back and, if every checksum agrees, puts it here.
keep() {
    local name="$1"
    "${game[@]}" --headless --replay "$work/$name/$name.stkr" | sed "s/^/  $name: /"
    cp "$work/$name/$name.stkr" "$here/$name.stkr"
}

mkdir -p "$work/level1-win" "$work/level2-loss" "$work/handover-closed"

# A fresh save: the tutorial, then the level, as a new player meets them.
record level1-win --autoplay --seed 1
expect level1-win '.scene == "Level 1" and .gameState == "Win"' "the autoplayer did not win Level 1"
keep level1-win

# The house falls about 62 s in; the run goes on for a while on the lose panel.
write_save "$work/level2-loss/save.json" '{ "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 } }'
record level2-loss --seed 2 --seconds 75 --input "$here/loss-script.json"
expect level2-loss '.gameState == "Lose" and .playerBase.hp == 0 and .hud.panel == "lose"' "the level was not lost"
keep level2-loss

# The character reaches the drop zone at about 3.2 s; at 4.5 s some wood is in the site and some
# still in the air.
write_save "$work/handover-closed/save.json" \
    '{ "last_level": { "int": 2 }, "tutorial_complete": { "int": 1 }, "player_store": { "string": "{\"Elements\":[{\"Count\":30,\"DropName\":\"Wood\"}]}" } }'
record handover-closed --seed 3 --seconds 4.5 --input "$here/handover-script.json"
expect handover-closed '.input.played[1].reached != null and (.drops.inFlight | length) > 0 and (.sites[0].delivered.Wood // 0) > 0 and .sites[0].missing.Wood > 0' \
    "the run did not end in the middle of a hand-over"
keep handover-closed

ls -l "$here"/*.stkr
