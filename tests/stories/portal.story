# The portal: the banner strip dragged and flicked, a world created with a picture and listed in "Town Management".
#! args --demo-portal
#! window 450x800
timeout 40
wait-scene 04 Portal
wait-text Popular worlds
frames 30
shot portal.png
