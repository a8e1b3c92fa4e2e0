#!/usr/bin/env bash
# Starts the Windows package under Wine on a virtual X server, plays a few seconds (help closed, PLAY, two throws)
# and keeps a screenshot, so the Windows build can be tried on a Linux machine.
#
#   tools/try-windows-package.sh [PACKAGE_DIR]     (default artifacts/packages/brakko-win-x64; built when missing)
#
# Needs wine64 and xvfb (apt-get install wine64 xvfb). Prints the screenshot's path; exits non-zero on failure.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
pkg="${1:-$root/artifacts/packages/brakko-win-x64}"
[ -f "$pkg/Brakko.exe" ] || "$root/tools/package.sh" --no-archive win-x64
command -v wine >/dev/null || { echo "try-windows-package.sh: wine is not installed (apt-get install wine64)" >&2; exit 2; }
work="$(mktemp -d /tmp/brakko-wine-XXXXXX)"
cat > "$work/script.txt" <<'SCRIPT'
at 40 tap 490 100
at 80 tap 270 530
at 150 swipe 270 760 155 455 6
at 175 swipe 270 760 193 455 6
at 200 screenshot windows-play.png
at 210 quit
SCRIPT
export WINEPREFIX="$work/prefix" WINEDEBUG=-all ALSOFT_DRIVERS=null
run() { timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" "$@"; }
run wineboot -i >/dev/null 2>&1 || true
run wine "$pkg/Brakko.exe" --size 540x960 --data-dir "Z:$work/data" --script "Z:$work/script.txt" 2>&1 \
    | grep -v '^ALSA lib' | tail -5
shot="$work/data/windows-play.png"
[ -f "$shot" ] || { echo "try-windows-package.sh: no screenshot; the package did not play" >&2; exit 1; }
echo "$shot"
