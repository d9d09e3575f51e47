#!/usr/bin/env bash
# Remakes every sound clip under data/Audio and the music data files (data/Data, data/MusicScore) from Debian's
# FluidR3_GM SoundFont, with the content tool in this folder (MeltySynth renders, oggenc encodes the clips, the tool
# itself the music as IMA ADPCM).
#
# Every clip is rendered afresh by a new synthesizer, cut so that its onset is at the start, faded at the tail,
# levelled to one loudness (notes and beats alike; the click 14 dB under them, the music 12 dB under) and encoded
# with a fixed stream serial, so the same tool and packages give the same files. The tool ends by decoding what
# it wrote and printing each clip's length, onset, peak, loudness and pitch; it fails when a clip is off.
#
# Usage: tools/ContentTool/render-audio.sh            (then commit data/Audio, data/Data and data/MusicScore)
#        tools/ContentTool/render-audio.sh --report   (only decode and report on the shipped clips)
# Needs: fluid-soundfont-gm and vorbis-tools (installed here when missing, as root), the .NET SDK.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
SOUNDFONT="${SOUNDFONT:-/usr/share/sounds/sf2/FluidR3_GM.sf2}"

if [[ "${1:-}" != "--report" ]]; then
  need=()
  [[ -f "$SOUNDFONT" ]] || need+=(fluid-soundfont-gm)
  command -v oggenc >/dev/null || need+=(vorbis-tools)
  if [[ ${#need[@]} -gt 0 ]]; then
    if [[ $(id -u) -ne 0 ]]; then
      echo "missing: ${need[*]} (apt-get install -y ${need[*]})" >&2
      exit 1
    fi
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq "${need[@]}" >/dev/null
  fi
fi

dotnet build "$ROOT/tools/ContentTool/ContentTool.csproj" -c Release --nologo -v quiet
TOOL="$ROOT/tools/ContentTool/bin/Release/net10.0/ContentTool.dll"
if [[ "${1:-}" == "--report" ]]; then
  dotnet "$TOOL" report --data "$ROOT/data"
else
  dotnet "$TOOL" render --soundfont "$SOUNDFONT" --data "$ROOT/data"
fi
