# The explore panel of the home room on the second start: the five kinds as cards from the local service in two
# columns, each kind with its marks, tags or capsule, after the tooltip shown once; the panel is dragged up until
# the item set made on the first start is in full view; its heart likes it, and a tap opens it, showing the like
# counted. The item set is found by its name, as the panel's order follows the day and what the seeds and the
# earlier stories add.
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
drag-until-name-near Heart "Pink tee" 375 250 375 1100 0.3 150
wait 1.5
shot timeline-cells-scrolled.png
# The heart of the item set made on the first start: the like reaches the service, and the card's page counts it.
tap-name-near Heart "Pink tee"
wait-log itemset/like
wait 1.5
shot timeline-cells-liked.png
tap-text Pink tee
wait-log CustomizedItem View:
wait-text 1
wait 1
shot timeline-card-open.png
quit
