#!/usr/bin/env python3
"""Clicks the left mouse button on the X display in $DISPLAY through the XTest extension.

    xclick.py DELAY X Y [DELAY X Y ...]

Each DELAY is seconds after the previous click; X and Y are pixels from the screen's top left. Used to script the
window host under Xvfb for screenshots."""
import ctypes, sys, time

x11 = ctypes.CDLL("libX11.so.6")
xtst = ctypes.CDLL("libXtst.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XFlush.argtypes = [ctypes.c_void_p]
xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]
xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]

display = x11.XOpenDisplay(None)
if not display:
    sys.exit("xclick: no display")
args = [float(a) for a in sys.argv[1:]]
for i in range(0, len(args) - 2, 3):
    time.sleep(args[i])
    xtst.XTestFakeMotionEvent(display, -1, int(args[i + 1]), int(args[i + 2]), 0)
    x11.XFlush(display)
    time.sleep(0.15)
    xtst.XTestFakeButtonEvent(display, 1, 1, 0)
    x11.XFlush(display)
    time.sleep(0.12)
    xtst.XTestFakeButtonEvent(display, 1, 0, 0)
    x11.XFlush(display)
