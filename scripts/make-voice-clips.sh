#!/bin/sh
# Makes the announcer's word clips with the espeak-ng speech synthesizer and writes them into the game's assets:
# src/SkiJump.Game/assets/voice/LANG/WORD.wav, 16 kHz mono G.711 mu-law (8 bits a sample, half the size of
# 16-bit PCM and as clear for speech), silence trimmed, peaks at -1 dBFS.
# The game reads the clips it ships; it never needs the synthesizer.
#
#   apt-get install -y espeak-ng sox     (Debian)
#   scripts/make-voice-clips.sh
set -eu
cd "$(dirname "$0")/.."
out=src/SkiJump.Game/assets/voice
for tool in espeak-ng sox; do
    command -v "$tool" >/dev/null || { echo "make-voice-clips: $tool is not installed" >&2; exit 1; }
done
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# say LANG VOICE SPEED PITCH KEY TEXT: one word (or a short phrase) as one clip.
say() {
    espeak-ng -v "$2" -s "$3" -p "$4" -w "$tmp/raw.wav" "$6"
    # To 16 kHz, the silence cut from both ends (leaving 10 ms), the peak at -1 dBFS.
    sox "$tmp/raw.wav" -r 16000 -c 1 -e u-law -b 8 "$tmp/cut.wav" \
        silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse pad 0.01 0.01 norm -1
    mkdir -p "$out/$1"
    mv "$tmp/cut.wav" "$out/$1/$5.wav"
}

en() { say en en-gb 165 42 "$1" "$2"; }
pl() { say pl pl 160 42 "$1" "$2"; }

for w in zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen \
         sixteen seventeen eighteen nineteen twenty thirty forty fifty sixty seventy eighty ninety \
         hundred and point metres points; do
    en "$w" "$w"
done

pl zero zero;            pl 1 jeden;             pl 2 dwa;               pl 3 trzy
pl 4 cztery;             pl 5 "pięć";            pl 6 "sześć";           pl 7 siedem
pl 8 osiem;              pl 9 "dziewięć";        pl 10 "dziesięć";       pl 11 "jedenaście"
pl 12 "dwanaście";       pl 13 "trzynaście";     pl 14 "czternaście";    pl 15 "piętnaście"
pl 16 "szesnaście";      pl 17 "siedemnaście";   pl 18 "osiemnaście";    pl 19 "dziewiętnaście"
pl 20 "dwadzieścia";     pl 30 "trzydzieści";    pl 40 "czterdzieści";   pl 50 "pięćdziesiąt"
pl 60 "sześćdziesiąt";   pl 70 "siedemdziesiąt"; pl 80 "osiemdziesiąt";  pl 90 "dziewięćdziesiąt"
pl 100 sto;              pl 200 "dwieście";      pl 300 trzysta;         pl 400 czterysta
pl 500 "pięćset";        pl 600 "sześćset";      pl 700 siedemset;       pl 800 osiemset
pl 900 "dziewięćset"
pl half "i pół";         pl comma przecinek
pl metr metr;            pl metry metry;         pl metrow "metrów";     pl metra metra
pl punkt punkt;          pl punkty punkty;       pl punktow "punktów";   pl punktu punktu

du -sh "$out"
