# The explore panel of the home room on the second start: the five kinds as cards from the local service in two
# columns, each kind with its marks, tags or capsule, after the tooltip shown once; the panel is dragged up until
# the item set made on the first start is in full view; its heart likes it, and a tap opens it, showing the like
# counted. The item set is found by its name, as the panel's order follows the day and what the seeds and the
# earlier stories add.
#! after first-start.story
#! service sample-account
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
shot timeline-cells.png
drag-until-name-near Heart "Pink tee" 375 250 375 1100 0.3 150
wait-still
shot timeline-cells-scrolled.png
# The heart of the item set made on the first start: the like reaches the service, and the card's page counts it.
tap-name-near Heart "Pink tee"
wait-log itemset/like
wait-still
shot timeline-cells-liked.png
tap-text Pink tee
wait-screen CustomizedItem View
wait-log CustomizedItem View:
wait-text 1
wait-still
shot timeline-card-open.png
quit
