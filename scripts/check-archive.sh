#!/usr/bin/env bash
# Builds the linux-x64 release archive, extracts it into a fresh folder and, from there, plays Level_01's stored
# solution headless with the archive's own executable and content. Succeeds only when the level is won and the
# archive holds the icon, the desktop entry and the notices.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/publish.sh linux-x64
archive=$(ls -t artifacts/drawfall-*-linux-x64.tar.gz | head -n 1)
place=$(mktemp -d)
trap 'rm -rf "$place"' EXIT
tar -C "$place" -xzf "$archive"
folder=$(find "$place" -mindepth 1 -maxdepth 1 -type d -name 'drawfall-*' | head -n 1)
for file in drawfall drawfall.png drawfall.desktop THIRD-PARTY-NOTICES.txt content/solutions/Level_01.json; do
  [ -e "$folder/$file" ] || { echo "check-archive: $archive has no $file"; exit 1; }
done
cd "$folder"
./drawfall --headless --scene Level_01 --input content/solutions/Level_01.json --frames 3600 \
  --data-dir "$place/data" --report "$place/report.json"
if grep -q '"victory": true' "$place/report.json"; then
  echo "check-archive: $archive wins Level_01 from $folder"
else
  echo "check-archive: $archive did not win Level_01:"
  cat "$place/report.json"
  exit 1
fi
