# The seeded posts in the app's post cells (the demo's Cells tab, after a post of the guest's own), the post
# menu of the first post (the guest's own: the writer's choices), and its modify choice raising the list's event.
# Points are canvas units, y up from the bottom: the first card's menu button is near the top.
#! args --demo-lists
timeout 60
wait-log lists demo: page 0
tap-text Cells
wait-log lists demo: post cells
wait-still
shot post-list.png
tap 670 1050
wait-text Delete
wait-still
shot post-menu.png
tap-text Edit
wait-log lists demo: post modify
quit
