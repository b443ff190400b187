# The same device again: after sign-in and loading the world shows the start notices one after another; the
# first is switched off for good on the way.
#! after first-start.story
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
wait-still
shot start-notices.png
tap-text Don't show this again
tap-text Next
wait-text Spring outfit event
wait-still
tap-text Close
wait-still
quit
