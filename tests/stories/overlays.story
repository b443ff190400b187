# A stacked screen with a bottom sheet and a toast over it.
#! args --demo-overlays sheet
wait-scene Overlay Demo
wait-text 3 new items arrived in the market
wait-screen Demo Home
wait-screen Demo Market
wait-still
shot overlays.png
