# The short-balance dialog every buying screen opens; the back key closes it without starting the purchase.
#! args --demo-overlays acorns
#! window 450x800
wait-scene Overlay Demo
wait-text Not enough acorns
wait-screen Demo Home
wait-screen Demo Market
wait-still
shot acorn-dialogs.png
key back
wait-still
quit
