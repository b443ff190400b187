# The three snapshot pictures of the seeded avatar (whole body, upper body, face), with every frame while they
# are made.
#! args --demo-avatar
#! window 450x800
timeout 40
wait-log avatar demo: pictures in
wait-log avatar demo: costume
wait 2
#@ snapshot pictures
tap-text Pictures
wait-log avatar demo: pictures made
wait 0.5
#@ -
frames 1
