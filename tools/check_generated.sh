#!/usr/bin/env bash
# Fails when a generator's output differs from the checked-in file: someone edited a GENERATED
# file by hand, or changed a generator without running it. The checked-in files are left as
# they were either way.
set -uo pipefail
cd "$(dirname "$0")/.."

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
status=0

# check "command" file…: runs the command, compares each file with its checked-in copy, restores it.
check() {
  local cmd=$1; shift
  local f
  for f in "$@"; do mkdir -p "$tmp/$(dirname "$f")"; cp "$f" "$tmp/$f"; done
  if ! eval "$cmd" >/dev/null; then echo "generated files: '$cmd' failed"; status=1; fi
  for f in "$@"; do
    if ! diff -u "$tmp/$f" "$f" >"$tmp/diff" 2>&1; then
      echo "generated files: $f is not what '$cmd' writes (run it and commit the result):"
      head -40 "$tmp/diff"
      status=1
    fi
    cp "$tmp/$f" "$f"
  done
}

check "python3 tools/house/build_house.py" content/prefabs/House.yaml content/scenes/HouseTour.yaml
check "python3 tools/gameplay/build_gameplay.py content/scenes/GamePlay.yaml" content/scenes/GamePlay.yaml
check "python3 tools/frontend/build_settings_panel.py content/prefabs/frontend/SettingsPanel.yaml" content/prefabs/frontend/SettingsPanel.yaml
[ $status -eq 0 ] && echo "generated files: up to date"
exit $status
