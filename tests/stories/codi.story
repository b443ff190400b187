# An outfit from the home room's explore panel: the avatar over its background, the owner, the counts, the worn
# sets sliding in and one of them opened, a like, the comments pulled up, and the outfit's menu swiped closed, then
# blocking the owner
# (points are canvas units, y up).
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
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
# The panel is dragged up until an outfit's card is in full view, however many entries the day's order puts first.
drag-until-name Coordi 375 250 375 1100 0.3 150
wait-still
tap-name Coordi
wait-screen Codi View
wait-log Codi View:
wait-still
shot codi-items.png
# The first worn set opens the screen of its sale state.
tap 217 934
wait-screen CustomizedItem View
wait-log worn item:
wait-still
key back
wait-still
tap-name ItemsToggle
wait-still
tap-name Like
wait-log like?os=
wait-still
shot codi.png
tap-name Comments
wait-still
shot codi-comments.png
tap-name Bar
wait-still
tap-name Menu
wait-text Block the owner
# A finger swiping down over the open menu slides it closed; the menu opens again for the block.
drag 375 300 375 80 0.25
wait-log swiped closed
tap-name Menu
wait-text Block the owner
wait-still
shot codi-menu.png
tap-text Block the owner
wait-text What's new
wait-still
quit
