#!/usr/bin/env bash
# Rebuilds every sound in content/Audios from the synthesiser. Needs dotnet and oggenc (vorbis-tools).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dest="$here/../../content/Audios"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
dotnet run -c Release --project "$here/SoundSynth.csproj" -- "$tmp/wav"
mkdir -p "$dest"
for f in "$tmp"/wav/*.wav; do
  name="$(basename "$f" .wav)"
  oggenc -Q -q 3 -o "$dest/$name.ogg" "$f"
done
ls -l "$dest"
