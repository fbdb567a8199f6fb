#!/usr/bin/env bash
# Re-records the golden runs in place: each keeps its start files and its input and takes this program's digests.
# For a change that makes the game play differently on purpose; say in the commit what changed.
set -euo pipefail
cd "$(dirname "$0")/../../.."
dotnet build src/Timberhex.Desktop -c Release -nologo -v q
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
for f in tests/Timberhex.Desktop.Tests/Golden/*.thxrec; do
  # A replay that parts from its old digests exits 4: that is the point of re-recording it.
  dotnet run --project src/Timberhex.Desktop -c Release --no-build -- --replay "$f" --record "$f.new" \
    --save-dir "$scratch/$(basename "$f" .thxrec)" --report "$scratch/$(basename "$f" .thxrec).json" || [ $? -eq 4 ]
  mv "$f.new" "$f"
  echo "re-recorded $f: $(grep -E '"(frames|hires|merges|logsSold|levelsCompleted)"' "$scratch/$(basename "$f" .thxrec).json" | tr -d ' \n')"
done
