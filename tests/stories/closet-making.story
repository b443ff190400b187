# From the home room to the item creator, the road a user takes: the closet opens "My Model View", its dress-up
# button the wardrobe of the shown model, an item of the user's own the item actions, and the palette the
# item creator's entry dialog, from which the drawing tool opens.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-still
shot closet-my-models.png
tap-text Dress up
wait-log inventory: ready
wait-screen Inventory View
wait-still
shot closet-wardrobe.png
tap-name ItemCell
wait-log inventory: wearing
wait-still
# The palette, second of the item actions.
tap 342 186
wait-text Draw it in the app
wait-still
shot closet-customize.png
tap-text Draw it in the app
wait-screen Editor View
wait-text Done
wait-still
shot closet-drawing.png
quit
