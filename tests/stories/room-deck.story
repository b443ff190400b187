# The room deck: three sample rooms drawn as scene sprites, stepped forward to the last and back.
#! args --demo-room-deck
#! window 450x800
timeout 60
wait-log room deck: rooms drawn
frames 30
tap-text Next
wait-log room deck: at 1
frames 10
tap-text Next
wait-log room deck: at 2 (last)
frames 20
shot room-deck.png
tap-text Next
wait-log room deck: at 2 (last)
tap-text Previous
wait-log room deck: at 1
