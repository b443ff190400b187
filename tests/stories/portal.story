# The portal: the banner strip dragged and flicked, a world created with a picture and listed in "Town Management",
# then back to "05 World".
#! args --demo-portal
#! window 450x800
timeout 60
wait-scene 04 Portal
wait-text Popular worlds
wait-still
# A slow pull puts the neighbour back; a flick to the left brings the next banner.
drag 375 990 470 990 1.2
wait-still
drag 620 990 180 990 0.15
wait-still
shot portal.png
tap-text Create a world
wait-screen Create World
wait-text World name
tap 638 1017
tap-name Title Input
type Marshmallow Bay
tap-name Currency Input
type Shells
tap-name Description Input
type A sandy bay where everyone dresses for the sea breeze.
wait-still
shot create-world.png
tap-text Create
wait-log world created
wait-screen Town Management
wait-text Marshmallow Bay
wait-still
shot town-management.png
key back
wait-still
tap 64 1277
wait-scene 05 World
