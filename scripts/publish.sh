#!/usr/bin/env bash
# Builds the downloadable game: one self-contained archive per platform under artifacts/, which runs without the .NET
# SDK. Usage: scripts/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
#
#   artifacts/drawfall-VERSION-linux-x64.tar.gz   drawfall, content/, fonts/, drawfall.png, drawfall.desktop,
#                                                  install-desktop-entry.sh, THIRD-PARTY-NOTICES.txt
#   artifacts/drawfall-VERSION-win-x64.zip        drawfall.exe, content/, fonts/, drawfall.png, THIRD-PARTY-NOTICES.txt
#   artifacts/drawfall-VERSION-osx-arm64.tar.gz   drawfall, content/, fonts/, drawfall.png, THIRD-PARTY-NOTICES.txt
#
# Each archive holds one folder, drawfall-VERSION-RID. VERSION is the git tag on HEAD (v1.2.0 gives 1.2.0) when there
# is one, else the Version property of src/Drawfall/Drawfall.csproj. The notices file is put together from the licence
# files of the NuGet packages the build actually ships (read from its deps.json); a package without a licence file
# in its NuGet folder must have one in scripts/release/notices/<PackageId>.txt, or the script stops. The UI font
# (DejaVu Sans, from Debian's fonts-dejavu-core, which scripts/setup-debian.sh installs) goes into fonts/ so that
# Windows and macOS players see the same labels.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
release="$root/scripts/release"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "publish: unknown platform '$rid' (expected linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done

version=""
if tag=$(git describe --tags --exact-match --match 'v[0-9]*' HEAD 2>/dev/null); then
  version=${tag#v}
else
  version=$(dotnet msbuild src/Drawfall/Drawfall.csproj -getProperty:Version)
fi
if ! [[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]]; then
  echo "publish: no usable version (got '$version')" >&2
  exit 1
fi

packages_dir=${NUGET_PACKAGES:-$HOME/.nuget/packages}
font_dir=/usr/share/fonts/truetype/dejavu
font_copyright=/usr/share/doc/fonts-dejavu-core/copyright
fonts=(DejaVuSans.ttf DejaVuSans-Bold.ttf)
for font in "${fonts[@]}"; do
  [ -f "$font_dir/$font" ] || { echo "publish: $font_dir/$font is missing (run scripts/setup-debian.sh)" >&2; exit 1; }
done

# Prints the notices of every package listed in a published deps.json.
write_notices() {
  local deps=$1
  cat <<EOF
Drawfall $version: notices for the software it is built with
=============================================================================

Drawfall ships these packages from NuGet. Their licences and notices follow, each as the package gives it.
EOF
  local libs name pkg_version
  libs=$(grep -B1 -E '"type": "(package|runtimepack)"' "$deps" | sed -nE 's/^ *"([^"]+)\/([^"]+)": \{.*/\1 \2/p')
  [ -n "$libs" ] || { echo "publish: no packages found in $deps" >&2; return 1; }
  while read -r name pkg_version; do
    local id=${name#runtimepack.}
    local dir="$packages_dir/${id,,}/$pkg_version"
    [ -d "$dir" ] || { echo "publish: NuGet package folder $dir is missing" >&2; return 1; }
    printf '\n\n%s %s\n%s\n' "$id" "$pkg_version" "-----------------------------------------------------------------------------"
    local found=0 file
    while IFS= read -r file; do
      printf '\n'
      cat "$file"
      found=1
    done < <(find "$dir" -maxdepth 1 -type f \( -iname 'licen[cs]e*' -o -iname 'third-party-notices*' \) | sort)
    if [ "$found" -eq 0 ]; then
      [ -f "$release/notices/$id.txt" ] || { echo "publish: no licence text for $id (add scripts/release/notices/$id.txt)" >&2; return 1; }
      printf '\n'
      cat "$release/notices/$id.txt"
    fi
  done <<<"$libs"
  printf '\n\n%s\n%s\n\n' "DejaVu Sans (the UI font, from Debian's fonts-dejavu-core)" "-----------------------------------------------------------------------------"
  if [ -f "$font_copyright" ]; then
    cat "$font_copyright"
  else
    echo "Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved. DejaVu changes are in public domain. Bitstream Vera licence: https://dejavu-fonts.github.io/License.html"
  fi
}

mkdir -p artifacts
for rid in "${rids[@]}"; do
  name="drawfall-$version-$rid"
  stage="$root/artifacts/stage/$name"
  rm -rf "$stage"
  echo "publish: $name"
  # A build folder of its own, so publishing leaves the working tree's bin/ and obj/ (and a test run using them) alone.
  dotnet publish src/Drawfall/Drawfall.csproj -c Release -r "$rid" --self-contained -nologo -v quiet \
    --artifacts-path "$root/artifacts/build" \
    -p:Version="$version" -p:DebugType=none -p:DebugSymbols=false -o "$stage"
  # Developer files the player does not need.
  find "$stage" -maxdepth 1 -type f \( -name '*.xml' -o -name '*.pdb' \) -delete
  cp content/icon.png "$stage/drawfall.png"
  mkdir -p "$stage/fonts"
  for font in "${fonts[@]}"; do cp "$font_dir/$font" "$stage/fonts/"; done
  write_notices "$stage/drawfall.deps.json" >"$stage/THIRD-PARTY-NOTICES.txt"
  if [ "$rid" = linux-x64 ]; then
    cp "$release/drawfall.desktop" "$stage/drawfall.desktop"
    install -m 755 "$release/install-desktop-entry.sh" "$stage/install-desktop-entry.sh"
  fi
  [ "$rid" = win-x64 ] || chmod 755 "$stage/drawfall"

  rm -f "artifacts/$name.tar.gz" "artifacts/$name.zip"
  if [ "$rid" = win-x64 ]; then
    command -v zip >/dev/null || { echo "publish: 'zip' is needed for the Windows archive (scripts/setup-debian.sh installs it)" >&2; exit 1; }
    (cd artifacts/stage && zip -qr -X "../$name.zip" "$name")
    echo "publish: artifacts/$name.zip"
  else
    tar -C artifacts/stage --owner=0 --group=0 -czf "artifacts/$name.tar.gz" "$name"
    echo "publish: artifacts/$name.tar.gz"
  fi
  rm -rf "$stage"
done
rmdir artifacts/stage 2>/dev/null || true
