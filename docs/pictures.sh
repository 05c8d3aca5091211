#!/usr/bin/env bash
# Makes the README's pictures from the game itself: docs/menu.png (the main menu) and docs/level.png
# (patient 1 chosen on the patient screen, level 1 one step in), at 1280x720 from a fresh store.
# Needs a display; without one it runs under xvfb-run (Debian package xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  exec xvfb-run --auto-servernum --server-args="-screen 0 1280x720x24" "$0" "$@"
fi

dotnet build platform/desktop -c Release -v quiet -nologo
game=(dotnet run --project platform/desktop -c Release --no-build --)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"${game[@]}" --scene MainScene --data-dir "$work/menu" --size 1280x720 --frames 90 --screenshot docs/menu.png

cat > "$work/level.json" <<'STEPS'
[
  { "wait": 0.5 },
  { "press": "MainScript.Play" },
  { "scene": "CharacterSelection" },
  { "wait": 0.5 },
  { "press": "PatientSelect.Select_Patient1" },
  { "scene": "LevelSelection" },
  { "wait": 0.5 },
  { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" },
  { "scene": "Level1" },
  { "wait": 1.5 },
  { "treat": 1 },
  { "wait": 1.0 }
]
STEPS
"${game[@]}" --data-dir "$work/level" --size 1280x720 --script "$work/level.json" --screenshot docs/level.png
