# The super rare result dialog played through to its end: the won set, the gacha's name, the next price, the
# complete tag; the back key leaves it open, and Close takes it away.
#! args --demo-overlays result-sr
#! window 450x800
timeout 60
wait-scene Overlay Demo
wait-text One more
wait-screen Demo Home
wait-screen Demo Market
wait-still
shot gacha-result-sr.png
key back
wait-still
wait-text Strawberry Cardigan
tap-text Close
wait-still
quit
