#!/bin/bash
# Records what the game plays, without a sound card: ALSA's file plugin writes the device's output
# (48 kHz, 2 channels, 32-bit float) into a FIFO that is drained at the device's byte rate, so the
# game is paced like a sound card and the file is a wall-clock timeline.
#   capture.sh GAME_FOLDER OUT.raw SECONDS [game arguments...]
# GAME_FOLDER holds the treatment-room executable; DISPLAY names an X server (Xvfb) for its window.
set -e
game=$1; out=$2; secs=$3; shift 3
work=$(mktemp -d); mkfifo $work/fifo
cat > $work/cap.conf <<CONF
pcm.cap { type file; slave.pcm "null"; file "$work/fifo"; format "raw" }
pcm.!default { type plug; slave { pcm "cap"; format FLOAT_LE; rate 48000; channels 2 } }
CONF
/usr/bin/python3 - "$work/fifo" "$out" "$secs" <<'PY' &
import sys, time, os
fifo, out, secs = sys.argv[1], sys.argv[2], float(sys.argv[3])
rate = 384000
fd = os.open(fifo, os.O_RDONLY)
t0 = time.monotonic(); got = 0
with open(out, 'wb') as f:
    while True:
        due = int((time.monotonic() - t0) * rate) // 8 * 8 - got
        if due > 0:
            b = os.read(fd, min(due, 65536))
            if not b: break
            f.write(b); got += len(b)
        else: time.sleep(0.003)
PY
drain=$!
HOME=$work ALSA_CONFIG_PATH=/usr/share/alsa/alsa.conf:$work/cap.conf PULSE_SERVER=/nonexistent/sock DISPLAY=${DISPLAY:-:93} \
  timeout $((${secs%.*}+30)) $game/treatment-room "$@" > $work/out.txt 2>&1 || true
wait $drain || true
rm -rf $work
