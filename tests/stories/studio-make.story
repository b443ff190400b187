# Making a studio from the home room (the demo option until selling and the street lead there): name, outside,
# sign and inside, registration, then the two pictures the stage rendered and sent.
#! after first-start.story
#! args --demo-studio
timeout 90
wait-scene 05 World
# The start notices come first.
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait-log studio demo: offering a studio
wait-text No studio yet
wait 0.6
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Sunny Stitch
tap-text Next
wait-text Choose the outside
tap-name NextPart
tap-name Color2
wait 0.4
tap-text Next
wait-text Choose a sign
tap-name toggle
tap-name NextPart
tap-name Color2
wait 0.6
shot studio-wizard.png
tap-text Next
wait-text Choose the inside
tap-name NextPart
tap-text Open my studio
wait-log studio/register
wait-text Your studio is open!
wait 0.8
shot studio-make.png
tap-text Done
wait-log studio demo: pictures sent
wait-text Your studio's pictures
wait 0.8
shot studio-picture.png
tap-text OK
wait 0.5
quit
