#!/usr/bin/env bash
# Makes the releases players install, into artifacts/:
#   chroma-merge-VERSION-linux-x64.tar.gz   the program, a launcher, the desktop entry, icons and AppStream metainfo
#   chroma-merge_VERSION_amd64.deb          the same under /opt/chroma-merge, the entry and icons where the desktop looks
#   ChromaMerge-VERSION-win-x64.zip         the program folder with its icon
#   ChromaMerge-VERSION-osx-arm64.zip       Chroma Merge.app
# Each program is self-contained (it carries its .NET runtime) and compiled ahead of time to one composite
# ReadyToRun image with the runtime. The version comes from Directory.Build.props.
#   bash packaging/build.sh              all four
#   bash packaging/build.sh linux-x64    only the Linux ones (likewise win-x64, osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

targets=("$@")
((${#targets[@]})) || targets=(linux-x64 win-x64 osx-arm64)
for t in "${targets[@]}"; do
  case "$t" in linux-x64|win-x64|osx-arm64) ;; *) echo "build.sh: unknown target '$t' (linux-x64, win-x64, osx-arm64)" >&2; exit 2;; esac
done
for tool in dpkg-deb fakeroot zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "build.sh: '$tool' is needed (apt-get install dpkg-dev fakeroot zip)" >&2; exit 2; }
done

version=$(dotnet msbuild src/ChromaMerge/ChromaMerge.csproj -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "build.sh: no version in Directory.Build.props (got '$version')" >&2; exit 1; }
app_id=com.chromamerge.game
out=$root/artifacts
work=$(mktemp -d "${TMPDIR:-/tmp}/chromamerge-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
step() { printf '%s build.sh: %s\n' "$(date +%H:%M:%S)" "$*"; }

step "version $version; drawing the icons"
dotnet run --project packaging/ChromaMerge.IconRender -c Release -- "$work/icons" >/dev/null

# One publish per target, each with its own build folders, so the checkout's own builds stay as they are.
publish() {
  local rid=$1; shift
  step "publishing $rid"
  dotnet publish src/ChromaMerge/ChromaMerge.csproj -c Release -r "$rid" --self-contained \
    --artifacts-path "$work/build-$rid" -o "$work/publish-$rid" \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    "$@" >"$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log" >&2; exit 1; }
  [ -e "$work/publish-$rid/content/scene.json" ] || { echo "build.sh: the $rid publish has no content/scene.json" >&2; exit 1; }
}

# The files a Linux desktop reads: the entry, the icons in the hicolor theme, the metainfo; under $1 (a share/ folder).
linux_desktop_files() {
  local share=$1 exec=$2
  mkdir -p "$share/applications" "$share/metainfo"
  sed -e "s|@EXEC@|$exec|" packaging/linux/$app_id.desktop >"$share/applications/$app_id.desktop"
  sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$(date -u +%Y-%m-%d)|" packaging/linux/$app_id.metainfo.xml >"$share/metainfo/$app_id.metainfo.xml"
  for side in 48 128 256 512; do
    mkdir -p "$share/icons/hicolor/${side}x$side/apps"
    cp "$work/icons/icon-$side.png" "$share/icons/hicolor/${side}x$side/apps/$app_id.png"
  done
}

linux() {
  publish linux-x64
  local program=$work/publish-linux-x64

  step "linux-x64: the tar.gz"
  local name=chroma-merge-$version-linux-x64
  local tree=$work/tar/$name
  mkdir -p "$tree/lib"
  cp -a "$program/." "$tree/lib/"
  install -m 755 packaging/linux/chroma-merge "$tree/chroma-merge"
  install -m 755 packaging/linux/install.sh "$tree/install.sh"
  linux_desktop_files "$tree/share" chroma-merge
  rm -f "$out/$name.tar.gz"
  tar -C "$work/tar" --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"

  step "linux-x64: the .deb"
  local deb=$work/deb
  mkdir -p "$deb/DEBIAN" "$deb/opt/chroma-merge" "$deb/usr/bin" "$deb/usr/share/doc/chroma-merge"
  cp -a "$program/." "$deb/opt/chroma-merge/"
  ln -s /opt/chroma-merge/ChromaMerge "$deb/usr/bin/chroma-merge"
  linux_desktop_files "$deb/usr/share" chroma-merge
  install -m 644 packaging/linux/copyright "$deb/usr/share/doc/chroma-merge/copyright"
  local size
  size=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
  sed -e "s|@VERSION@|$version|" -e "s|@SIZE@|$size|" packaging/linux/control >"$deb/DEBIAN/control"
  chmod -R u+rwX,go+rX,go-w "$deb"
  rm -f "$out/chroma-merge_${version}_amd64.deb"
  fakeroot dpkg-deb --build -Zxz "$deb" "$out/chroma-merge_${version}_amd64.deb" >/dev/null
}

windows() {
  publish win-x64
  step "win-x64: the zip"
  local name=ChromaMerge-$version-win-x64
  local tree=$work/win/Chroma\ Merge
  mkdir -p "$tree"
  cp -a "$work/publish-win-x64/." "$tree/"
  cp "$work/icons/chroma-merge.ico" "$tree/chroma-merge.ico"
  rm -f "$out/$name.zip"
  (cd "$work/win" && zip -qrX "$out/$name.zip" "Chroma Merge")
}

macos() {
  publish osx-arm64
  step "osx-arm64: the app bundle zip"
  local name=ChromaMerge-$version-osx-arm64
  local app=$work/mac/Chroma\ Merge.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$work/publish-osx-arm64/." "$app/Contents/MacOS/"
  cp "$work/icons/chroma-merge.icns" "$app/Contents/Resources/chroma-merge.icns"
  sed -e "s|@VERSION@|$version|g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  chmod 755 "$app/Contents/MacOS/ChromaMerge"
  rm -f "$out/$name.zip"
  # zip keeps the executable bits the bundle needs (-y keeps links as links).
  (cd "$work/mac" && zip -qryX "$out/$name.zip" "Chroma Merge.app")
}

for t in "${targets[@]}"; do
  case "$t" in linux-x64) linux;; win-x64) windows;; osx-arm64) macos;; esac
done
step "done:"
ls -l "$out"
