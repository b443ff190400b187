# The drawing tool over an item editor: paint a stroke, erase part of it, move a layer, done.
#! args --demo-overlays drawing
#! window 450x800
timeout 60
wait-text Done
wait-screen Demo Home
wait-screen Demo Market
wait-screen Demo Editor
wait-still
# A stroke of the accent across the shirt (the first layer).
drag 300 850 450 800 0.6
tap-text Eraser
drag 340 825 400 825 0.4
# The skirt is the second layer; move it down a little.
tap-text Layer 2
tap-text Move
drag 375 640 375 600 0.4
tap-text Brush
tap 183 68
drag 300 660 450 660 0.5
shot drawing-tool.png
tap-text Done
wait-log 1x File Saved
wait-text Your drawing is saved
