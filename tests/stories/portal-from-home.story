# The road a user takes to the portal: on the second start the world scene's back button, shown while the home
# room gets ready, leads to "04 Portal"; there a world is created and listed in "Town Management".
#! after first-start.story
#! window 450x800
timeout 60
wait-scene 05 World
# The back arrow at the top left (the world scene's "WorldBack").
tap 68 1266
wait-scene 04 Portal
wait-text Popular worlds
wait-still
tap-text Create a world
wait-screen Create World
wait-text World name
# The right arrow beside the picture.
tap 638 1017
tap-name Title Input
type Clover Cove
tap-name Currency Input
type Petals
tap-name Description Input
type A green cove where the clover grows tall.
wait-still
shot portal-home-create-world.png
tap-text Create
wait-log world created
wait-text Clover Cove
wait-screen Town Management
wait-still
shot portal-home-town-management.png
quit
