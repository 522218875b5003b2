#!/usr/bin/env bash
# The players' Linux archive, end to end: build it, unpack it in a fresh folder (under a path with a space
# and a dollar sign), play 120 headless frames from there with nothing of .NET on the PATH, then install the
# menu entry into a scratch home, validate what was installed and uninstall it again. Then the Windows and
# macOS archives, which the packager checks as it builds them. About a minute.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "release check: $*" >&2; exit 1; }
for tool in desktop-file-validate appstreamcli; do
    command -v "$tool" >/dev/null 2>&1 || fail "needs $tool (Debian/Ubuntu: apt-get install desktop-file-utils appstream)"
done

dotnet run --project tools/IronClash.Release -- package linux-x64 --out "$work/out"
archive=$(ls "$work"/out/IronClash-*-linux-x64.tar.gz)

mkdir -p "$work/unpacked" "$work/home"
tar -xzf "$archive" -C "$work/unpacked"
game="$work/unpacked/Iron Clash \$x"
mv "$work"/unpacked/IronClash-*-linux-x64 "$game"

# No SDK, no DOTNET_ROOT, no PATH: only what the archive holds.
(cd "$game" && env -i HOME="$work/home" PATH=/nonexistent ./IronClash --headless --frames 120 > "$work/run.log" 2>&1) \
    || { cat "$work/run.log"; fail "the unpacked game did not run"; }
grep -q "Headless run finished after 120 frames" "$work/run.log" || { cat "$work/run.log"; fail "the run did not finish its frames"; }
[ -f "$work/home/.local/share/ironclash/profile.db" ] || fail "the run kept no profile in the player's data folder"
env -i PATH=/nonexistent "$game/IronClash" --version | grep -q "^IronClash [0-9]" || fail "--version printed no version"

share="$work/home/.local/share"
desktop="$share/applications/io.ironclash.IronClash.desktop"
desktop-file-validate "$game/share/io.ironclash.IronClash.desktop"
appstreamcli validate --no-net "$game/share/io.ironclash.IronClash.metainfo.xml"
HOME="$work/home" XDG_DATA_HOME= "$game/install.sh"
desktop-file-validate "$desktop"
appstreamcli validate --no-net "$share/metainfo/io.ironclash.IronClash.metainfo.xml"
expected="Exec=\"$work/unpacked/Iron Clash \\\\\$x/IronClash\""
grep -qxF "$expected" "$desktop" || fail "the entry's Exec line is $(grep '^Exec=' "$desktop"), not $expected"
[ -f "$share/icons/hicolor/256x256/apps/io.ironclash.IronClash.png" ] || fail "no 256 px icon installed"

HOME="$work/home" "$game/uninstall.sh"
left=$(find "$share" -name 'io.ironclash.IronClash*')
[ -z "$left" ] || fail "uninstall.sh left $left"
[ -f "$share/ironclash/profile.db" ] || fail "uninstall.sh took the player's profile"
# The other archives from the same machine: the packager refuses a Windows console program or one without the
# icon, and an unsigned Apple-silicon launcher.
dotnet run --project tools/IronClash.Release -- package win-x64 osx-arm64 osx-x64 --out "$work/out"

echo "release check: $(basename "$archive") runs unpacked and installs cleanly; the Windows and macOS archives build"
