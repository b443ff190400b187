# The explore panel of the home room on the second start: the five kinds as cards from the local service in two
# columns, each kind with its marks, tags or capsule, after the tooltip shown once.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 1
tap-name Handle
wait-text Got it
tap-text Got it
wait 3
shot timeline-cells.png
quit
