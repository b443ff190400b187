# Making a studio from the home room (the demo option until selling and the street lead there): name, outside,
# sign and inside, registration, then the two pictures the stage rendered and sent.
#! after first-start.story
#! args --demo-studio
timeout 90
wait-scene 05 World
# The start notices come first.
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-log studio demo: offering a studio
wait-text No studio yet
wait-still
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Sunny Stitch
tap-text Next
wait-text Choose the outside
wait-still
shot studio-outside.png
tap-name NextPart
tap-name Color2
wait-still
tap-text Next
wait-text Choose a sign
tap-name toggle
tap-name NextPart
tap-name Color2
wait-still
shot studio-wizard.png
tap-text Next
wait-text Choose the inside
tap-name NextPart
tap-text Open my studio
wait-log studio/register
wait-text Your studio is open!
wait-still
shot studio-make.png
tap-text Done
wait-log studio demo: pictures sent
wait-text Your studio's pictures
wait-still
shot studio-picture.png
tap-text OK
wait-still
quit
