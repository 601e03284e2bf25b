#!/bin/sh
# Renders the game's voice lines from lines.tsv into small Ogg Vorbis files under
# content/Assets/Voices/. Needs espeak-ng, sox and oggenc (vorbis-tools) on the machine that renders;
# the game itself only loads the finished files. Run from anywhere: tools/voices/render.sh
# Options: render.sh [clip ...] renders only the named clips.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out="$root/content/Assets/Voices"
lines="$here/lines.tsv"

for tool in espeak-ng sox oggenc; do
    if ! command -v "$tool" >/dev/null 2>&1; then
        echo "render.sh: $tool is missing (apt-get install espeak-ng sox vorbis-tools)" >&2
        exit 1
    fi
done

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Speaker settings: voice+variant, words a minute, pitch (0-99), pitch range (0-99).
# The caller is bright and warm, the driver a relaxed, friendly man; both a little slower than
# espeak's default so that the lines sound unhurried.
speaker_args() {
    case "$1" in
        caller) echo "-v en-us+f3 -s 162 -p 58 -g 1" ;;
        driver) echo "-v en-gb+m3 -s 160 -p 42 -g 1" ;;
        *) echo "render.sh: unknown speaker '$1'" >&2; return 1 ;;
    esac
}

wanted=" $* "
count=0
while IFS='	' read -r clip speaker text; do
    case "$clip" in ''|'#'*) continue ;; esac
    if [ $# -gt 0 ] && [ "${wanted#* "$clip" }" = "$wanted" ]; then
        continue
    fi

    args=$(speaker_args "$speaker")
    # shellcheck disable=SC2086 # the speaker's arguments are meant to split
    espeak-ng $args -w "$work/raw.wav" "$text"

    # Warm the voice a little, tame its peaks, leave a breath of silence at both ends, and keep it
    # at 24 kHz mono: speech needs no more, and the files stay small.
    sox -D "$work/raw.wav" -r 24000 -c 1 "$work/clean.wav" \
        highpass 100 lowpass 8000 equalizer 250 1q 2 \
        compand 0.005,0.15 -70,-70,-40,-30,-20,-14,0,-8 -2 \
        norm -1.5 pad 0.05 0.15

    # No dither above and a fixed serial number here: the same text gives the same file on every run.
    oggenc --quiet -q 1 --serial 1 -o "$out/$clip.ogg" "$work/clean.wav"
    seconds=$(soxi -D "$out/$clip.ogg")
    echo "$clip: $seconds s"
    count=$((count + 1))
done < "$lines"

echo "render.sh: $count voice lines in $out"
