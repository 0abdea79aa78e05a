#!/usr/bin/python3
"""A second baseline for bench/run.sh: a GTK3 window of the app's size showing one label, with the
app's start-up options. --frames N quits after N frames of the window's frame clock (each one
drawn), --report-first-frame prints the time the first frame's paint ended (first-frame: unix-ms=...).
Run with Debian's own interpreter, which finds python3-gi and gir1.2-gtk-3.0."""
import sys
import time

import gi

gi.require_version("Gtk", "3.0")
from gi.repository import GLib, Gtk  # noqa: E402

frames = None
report = False
args = sys.argv[1:]
while args:
    a = args.pop(0)
    if a == "--frames":
        frames = int(args.pop(0))
    elif a == "--report-first-frame":
        report = True
    else:
        sys.exit(f"gtk-window: unknown option {a}")

window = Gtk.Window(title="GTK baseline")
window.set_default_size(540, 960)
window.add(Gtk.Label(label="The twelve signs"))
window.connect("destroy", Gtk.main_quit)
drawn = 0


def after_paint(_clock):
    global drawn
    drawn += 1
    if drawn == 1 and report:
        # the frame's drawing has been handed to the X server by the end of its paint phase
        print(f"first-frame: unix-ms={int(time.time() * 1000)}", file=sys.stderr, flush=True)
    if frames is not None:
        if drawn >= frames:
            GLib.idle_add(Gtk.main_quit)
        else:
            window.queue_draw()


window.connect("realize", lambda w: w.get_frame_clock().connect("after-paint", after_paint))
window.show_all()
Gtk.main()
