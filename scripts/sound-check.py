#!/usr/bin/env python3
"""Checks a recording of the game's sound (raw s16le mono) against the game's log.

The log's wall-clock stamps ("scene 0 (game) on screen at T", "sound NAME at T", "diagnostic mute at T" ...) are put
on the recording's timeline with --start, the wall-clock time of the recording's first sample. Prints one line of
figures and exits 1 when a check fails:
  music     RMS above a floor in at least 90 % of the half-second windows from the title to the end (muted span left out)
  gaps      no run of digital silence of 5 ms or more while the music should play (a loop restarted late leaves one)
  effects   each button, basin-pass and win sound rises clearly above the music around its logged moment
  ticks     the basins' count ticks ("sound tickN"): each found in the recording as a short burst above the music
            near its logged moment; count_ticks is how many were found, and none found fails
  mute      silence while the game is muted
  peak      below full scale
"""
import argparse
import array
import math
import re
import statistics
import sys

RATE = 44100
MUSIC_FLOOR = 0.005        # RMS of a half-second window that still counts as music (the tune sits near 0.02)
MUSIC_SHARE = 0.90
EFFECT_RATIO = 2.0         # an effect's loudest 40 ms against the music's usual 40 ms level just before it
EFFECT_KINDS = {"but": "button", "nextStage": "basin", "perfect": "basin", "win": "win"}
TICK_RATIO = 2.0           # a tick's loudest 10 ms against the music's usual 10 ms level
SILENCE_RMS = 0.001        # -60 dBFS
LONGEST_GAP_MS = 5.0
LATENCY = 0.25             # allowance for the way from the game through the sound server into the recording
PEAK_LIMIT = 0.99


def rms(samples, a, b):
    a, b = max(0, a), min(len(samples), b)
    if b <= a:
        return 0.0
    return math.sqrt(sum(x * x for x in samples[a:b]) / (b - a)) / 32768.0


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--raw", required=True)
    p.add_argument("--log", required=True)
    p.add_argument("--start", type=float, required=True, help="wall-clock time of the recording's first sample")
    p.add_argument("--until", type=float, required=True, help="wall-clock time the game stopped playing")
    args = p.parse_args()

    samples = array.array("h")
    with open(args.raw, "rb") as f:
        samples.frombytes(f.read())
    if sys.byteorder != "little":
        samples.byteswap()

    def at(wall):  # wall clock -> sample index
        return int(round((wall - args.start) * RATE))

    title = None
    mute = unmute = None
    effects = []
    ticks = []
    for line in open(args.log, encoding="utf-8", errors="replace"):
        if m := re.search(r"scene 0 \(\w+\) on screen at (\d+\.\d+)", line):
            title = title if title is not None else float(m.group(1))
        elif m := re.search(r"\bsound (\w+) at (\d+\.\d+)$", line.rstrip()):
            if m.group(1) in EFFECT_KINDS:
                effects.append((m.group(1), float(m.group(2))))
            elif re.fullmatch(r"tick\d+", m.group(1)):
                ticks.append(float(m.group(2)))
        elif m := re.search(r"diagnostic mute at (\d+\.\d+)", line):
            mute = float(m.group(1))
        elif m := re.search(r"diagnostic unmute at (\d+\.\d+)", line):
            unmute = float(m.group(1))
    failures = []
    if title is None:
        print("sound-check: the log never says the title was on screen")
        return 1
    if (mute is None) != (unmute is None):
        failures.append("the log has a mute without an unmute (or the other way round)")

    def muted(t0, t1, margin):  # does [t0, t1) (wall) touch the muted span widened by margin?
        return mute is not None and unmute is not None and t0 < unmute + margin and t1 > mute - margin

    # Music: half-second windows from the title to the end of play.
    half = RATE // 2
    first, last = at(title), min(len(samples), at(args.until))
    windows = with_music = 0
    for a in range(first, last - half + 1, half):
        t0 = args.start + a / RATE
        if muted(t0, t0 + 0.5, LATENCY):
            continue
        windows += 1
        with_music += rms(samples, a, a + half) >= MUSIC_FLOOR
    share = with_music / windows if windows else 0.0
    if windows < 10:
        failures.append(f"only {windows} half-second windows to judge the music by")
    if share < MUSIC_SHARE:
        failures.append(f"music in {share:.0%} of the half-second windows after the title (needs {MUSIC_SHARE:.0%})")

    # Gaps: the longest run of exact zeros while music should play.
    longest = run = 0
    for i in range(first, last):
        t = args.start + i / RATE
        if samples[i] == 0 and not muted(t, t, LATENCY):
            run += 1
            longest = max(longest, run)
        else:
            run = 0
    gap_ms = longest * 1000.0 / RATE
    if gap_ms >= LONGEST_GAP_MS:
        failures.append(f"{gap_ms:.1f} ms of silence in the music")

    # Effects: the loudest 40 ms near the logged moment against the music's usual 40 ms (the median over the run:
    # effects fill only a few of those windows).
    short = int(RATE * 0.04)
    levels = [rms(samples, a, a + short) for a in range(first, last - short + 1, short)
              if not muted(args.start + a / RATE, args.start + a / RATE + 0.04, LATENCY)]
    music = statistics.median(levels) if levels else 0.0
    found = {}
    weakest = math.inf
    for name, wall in effects:
        if muted(wall - 0.5, wall + 0.5, LATENCY) or wall + LATENCY > args.until:
            continue
        kind = EFFECT_KINDS[name]
        s = at(wall)
        loudest = max(rms(samples, a, a + short) for a in range(s - short, s + int(RATE * LATENCY), short // 4))
        ratio = loudest / music if music > 0 else math.inf
        weakest = min(weakest, ratio)
        hit, total = found.get(kind, (0, 0))
        found[kind] = (hit + (ratio >= EFFECT_RATIO), total + 1)
        if ratio < EFFECT_RATIO:
            failures.append(f"{name} at {wall - args.start:.2f} s is only {ratio:.1f}x the music")
    for kind in ("button", "basin", "win"):
        if kind not in found:
            failures.append(f"the log has no {kind} sound to check")

    # Ticks: a burst well above the music's usual 10 ms level within the way into the recording.
    tiny = int(RATE * 0.01)
    tiny_levels = [rms(samples, a, a + tiny) for a in range(first, last - tiny + 1, tiny)
                   if not muted(args.start + a / RATE, args.start + a / RATE + 0.01, LATENCY)]
    music_tiny = statistics.median(tiny_levels) if tiny_levels else 0.0
    ticks_judged = ticks_found = 0
    for wall in ticks:
        if muted(wall - 0.5, wall + 0.5, LATENCY) or wall + LATENCY > args.until:
            continue
        ticks_judged += 1
        s = at(wall)
        loudest = max(rms(samples, a, a + tiny) for a in range(s - tiny, s + int(RATE * LATENCY), tiny // 2))
        ticks_found += music_tiny > 0 and loudest >= TICK_RATIO * music_tiny
    if ticks_judged == 0:
        failures.append("the log has no count tick to check")
    elif ticks_found == 0:
        failures.append(f"none of the {ticks_judged} count ticks was heard")

    # Mute: silence from a little after the mute until the unmute.
    mute_rms = None
    if mute is not None and unmute is not None:
        a, b = at(mute + LATENCY), at(unmute)
        if b - a < RATE // 2:
            failures.append("the muted span is too short to judge")
        else:
            tenth = RATE // 10
            mute_rms = max(rms(samples, x, x + tenth) for x in range(a, b - tenth + 1, tenth))
            if mute_rms >= SILENCE_RMS:
                failures.append(f"sound while muted (RMS {mute_rms:.4f})")
    else:
        failures.append("the game was never muted")

    peak = max((abs(x) for x in samples), default=0) / 32768.0
    if peak >= PEAK_LIMIT:
        failures.append(f"peak {peak:.3f} is at full scale")

    effects_text = " ".join(f"{k}={found[k][0]}/{found[k][1]}" for k in ("button", "basin", "win") if k in found)
    print(f"sound-check: music_windows={with_music}/{windows} ({share:.1%}) music_rms={music:.4f} longest_silence_ms={gap_ms:.1f} "
          f"effects {effects_text} weakest_effect_ratio={weakest:.1f} count_ticks={ticks_found} ticks_logged={ticks_judged} "
          f"muted_max_rms={'-' if mute_rms is None else f'{mute_rms:.5f}'} peak={peak:.3f} "
          f"recorded_s={len(samples) / RATE:.1f}")
    for f in failures:
        print(f"sound-check: FAIL {f}")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
