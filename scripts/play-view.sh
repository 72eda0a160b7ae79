# Sourced by the frame-rate scripts (from the repository root, after game-bin.sh): start_play_view LOG DAY SIZE
# [game flags...] starts the game ($bin) on day DAY in a window of SIZE under a virtual X display, in the
# background with its own process group ($pid), logging to LOG with --verbose. From day 3 on the jump unlocks a
# skin whose window covers the view: a second after play begins Escape (xdotool) closes it, so what is measured
# is the field in play.
start_play_view() {
  local log="$1" day="$2" size="$3"; shift 3
  : >"$log"
  setsid xvfb-run -a -s "-screen 0 2048x2048x24" bash -c '
    log="$1"; shift
    dotnet "$@" >"$log" 2>&1 &
    game=$!
    until grep -q "day jump: in play" "$log" 2>/dev/null || ! kill -0 $game 2>/dev/null; do sleep 0.2; done
    sleep 1; xdotool mousemove 4 4 key Escape
    wait $game' _ "$log" "$bin" --data-dir "$(dirname "$log")/save" --seed 1 --day "$day" --window "$size" --verbose "$@" &
  pid=$!
}
