# The room deck: three sample rooms drawn as scene sprites, stepped forward to the last and back.
#! args --demo-room-deck
#! window 450x800
timeout 60
wait-log room deck: rooms drawn
tap-text Next
wait-log room deck: at 1
tap-text Next
wait-log room deck: at 2 (last)
wait-still
shot room-deck.png
tap-text Next
wait-log room deck: at 2 (last)
tap-text Previous
wait-log room deck: at 1
