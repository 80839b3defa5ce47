#!/usr/bin/env bash
# Start-up of the release build against the framework-dependent build of the same commit: from process start to the
# first frame drawn in the window (the game logs it), five pairs taken in turn, medians and the ratio pair by pair,
# and the size of each release archive. Needs a display or xvfb-run; makes the Linux release when dist/ has none.
#   bash bench/release-startup.sh [pairs]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-5}

if [[ -z "${DISPLAY:-}" ]]; then
  command -v xvfb-run >/dev/null || { echo "release-startup: skipped, no display and no xvfb-run"; exit 0; }
  exec xvfb-run -a -s "-screen 0 1280x2048x24" bash "$0" "$@"
fi

version=$(dotnet msbuild src/App/App.csproj -nologo -getProperty:Version)
[[ -x dist/linux-x64/korvath ]] || bash tools/release.sh linux-x64 >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet publish src/App/App.csproj -c Release -o "$work/framework" -nologo -v quiet

first_frame() { # exe -> seconds to the first drawn frame
  local data="$work/data-$RANDOM"
  "$1" --frames 3 --data-dir "$data" 2>/dev/null | sed -n 's/.*First frame drawn \([0-9.]*\) s.*/\1/p' | head -1
}

release=() framework=() ratios=()
first_frame dist/linux-x64/korvath >/dev/null; first_frame "$work/framework/korvath" >/dev/null # warm the disk cache
for ((i = 0; i < pairs; i++)); do
  r=$(first_frame dist/linux-x64/korvath); f=$(first_frame "$work/framework/korvath")
  release+=("$r"); framework+=("$f"); ratios+=("$(awk -v a="$r" -v b="$f" 'BEGIN { printf "%.3f", a / b }')")
done
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "first drawn frame after process start, $pairs pairs (seconds):"
printf '  release (self-contained, native code)   %s   median %s\n' "${release[*]}" "$(median "${release[@]}")"
printf '  framework-dependent (same commit)       %s   median %s\n' "${framework[*]}" "$(median "${framework[@]}")"
printf '  release / framework-dependent, by pair  %s   median %s\n' "${ratios[*]}" "$(median "${ratios[@]}")"
echo "release archives:"
for f in dist/korvath-"$version"-*; do [[ -e $f ]] && printf '  %-40s %s\n' "$(basename "$f")" "$(du -h "$f" | cut -f1)"; done
printf '  %-40s %s unpacked\n' "dist/linux-x64/" "$(du -sh dist/linux-x64 | cut -f1)"
