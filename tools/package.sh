#!/usr/bin/env bash
# Builds Brakko's self-contained packages: one folder per system that runs with no .NET installed.
#
#   tools/package.sh [--out DIR] [--no-archive] [RID ...]
#
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (all four by default). Each lands in DIR (artifacts/packages by
# default) as a folder, plus an archive of it (.tar.gz, .zip on Windows) unless --no-archive is given:
#   brakko-linux-x64/   Brakko (double-click or ./Brakko; it starts Brakko.bin), brakko.desktop, icons/, install-desktop-entry.sh
#   brakko-win-x64/     Brakko.exe (carries the icon)
#   brakko-osx-*/       Brakko.app (double-click; Contents/MacOS/Brakko from a terminal)
# Code is precompiled (ReadyToRun) for every target whose compiler pack restores, so the first start is quick.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/packages"
archive=1
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --no-archive) archive=0; shift ;;
        -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
        *) echo "package.sh: unknown argument '$1'" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64 osx-x64)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Brakko.Desktop/Brakko.Desktop.csproj" | head -1)"
version="${version:-1.0.0}"
icons="$root/src/Brakko.Desktop/Icons"
mkdir -p "$out"

publish() { # rid dir
    local rid="$1" dir="$2" r2r=true
    rm -rf "$dir"
    if ! dotnet publish "$root/src/Brakko.Desktop/Brakko.Desktop.csproj" -nologo -v q -c Release -r "$rid" \
            --self-contained true -p:PublishReadyToRun=true -p:DebugType=none -o "$dir"; then
        # Without the ReadyToRun compiler pack the program is still whole, only its first start is slower.
        echo "package.sh: ReadyToRun build for $rid failed; building without it" >&2
        r2r=false
        rm -rf "$dir"
        dotnet publish "$root/src/Brakko.Desktop/Brakko.Desktop.csproj" -nologo -v q -c Release -r "$rid" \
            --self-contained true -p:PublishReadyToRun=false -p:DebugType=none -o "$dir"
    fi
    echo "$rid: ReadyToRun=$r2r"
}

linux_extras() { # dir
    local dir="$1"
    # The program proper is Brakko.bin; Brakko is the launcher that sets glibc's heap up for it first.
    mv "$dir/Brakko" "$dir/Brakko.bin"
    cat > "$dir/Brakko" <<'LAUNCHER'
#!/bin/sh
# Starts Brakko with glibc's heap set up for it. One arena for every thread (the picture decoders, the graphics
# driver's, the sound mixer's), so what one thread frees serves the next one's needs, and a fixed threshold for
# blocks mapped on their own, which keeps glibc from raising it and then holding on to large freed blocks.
# Against the defaults: 4 MB off the start menu's peak and 6 MB off a game's, the same as setting both
# from inside the program, measured in this package over five interleaved rounds; frame times did not change.
# Another C library ignores both.
# Its own folder, through a link to it if that is how it was started; only the shell's own commands are needed.
self="$0"
case "$self" in */*) ;; *) self="$(command -v -- "$self")" ;; esac
if command -v readlink >/dev/null 2>&1; then self="$(readlink -f -- "$self")"; fi
here="${self%/*}"
export MALLOC_ARENA_MAX="${MALLOC_ARENA_MAX:-1}"
export MALLOC_MMAP_THRESHOLD_="${MALLOC_MMAP_THRESHOLD_:-131072}"
# The window's class stays the program's name, which the desktop entry's StartupWMClass names.
export SDL_VIDEO_X11_WMCLASS="${SDL_VIDEO_X11_WMCLASS:-Brakko}"
export SDL_VIDEO_WAYLAND_WMCLASS="${SDL_VIDEO_WAYLAND_WMCLASS:-Brakko}"
exec "$here/Brakko.bin" "$@"
LAUNCHER
    mkdir -p "$dir/icons"
    for s in 16 24 32 48 64 128 256 512; do cp "$icons/brakko-$s.png" "$dir/icons/"; done
    cat > "$dir/brakko.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Brakko
GenericName=Block breaker
Comment=Swipe to throw shuriken, kunai and bombs at the numbered blocks before they reach the bottom
Exec=Brakko
Icon=brakko
Terminal=false
Categories=Game;ArcadeGame;
StartupWMClass=Brakko
EOF
    cat > "$dir/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Brakko to the desktop's application menu for this user, pointing at this folder.
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
iconroot="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor"
mkdir -p "$apps"
for s in 16 24 32 48 64 128 256 512; do
    mkdir -p "$iconroot/${s}x${s}/apps"
    cp "$here/icons/brakko-$s.png" "$iconroot/${s}x${s}/apps/brakko.png"
done
sed "s|^Exec=.*|Exec=\"$here/Brakko\"|; s|^Icon=.*|Icon=brakko|" "$here/brakko.desktop" > "$apps/brakko.desktop"
chmod +x "$apps/brakko.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Brakko is in the application menu ($apps/brakko.desktop)."
EOF
    chmod +x "$dir/install-desktop-entry.sh" "$dir/Brakko" "$dir/Brakko.bin"
}

mac_bundle() { # dir (the published files move into Brakko.app)
    local dir="$1" tmp="$1.files"
    mv "$dir" "$tmp"
    mkdir -p "$dir/Brakko.app/Contents/MacOS" "$dir/Brakko.app/Contents/Resources"
    mv "$tmp"/* "$dir/Brakko.app/Contents/MacOS/"
    rmdir "$tmp"
    cp "$icons/Brakko.icns" "$dir/Brakko.app/Contents/Resources/Brakko.icns"
    cat > "$dir/Brakko.app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Brakko</string>
    <key>CFBundleDisplayName</key><string>Brakko</string>
    <key>CFBundleIdentifier</key><string>com.brakko.desktop</string>
    <key>CFBundleExecutable</key><string>Brakko</string>
    <key>CFBundleIconFile</key><string>Brakko</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
    chmod +x "$dir/Brakko.app/Contents/MacOS/Brakko"
}

for rid in "${rids[@]}"; do
    dir="$out/brakko-$rid"
    publish "$rid" "$dir"
    case "$rid" in
        linux-*) linux_extras "$dir" ;;
        osx-*) mac_bundle "$dir" ;;
    esac
    if [ $archive -eq 1 ]; then
        case "$rid" in
            win-*) (cd "$out" && rm -f "brakko-$rid.zip" && zip -qr "brakko-$rid.zip" "brakko-$rid") ;;
            *) tar -C "$out" -czf "$out/brakko-$rid.tar.gz" "brakko-$rid" ;;
        esac
    fi
    echo "$rid: $dir ($(du -sh "$dir" | cut -f1))"
done
