# The seeded posts in the app's post cells (the demo's Cells tab, after a post of the guest's own), the post
# menu of the first post, and its comment choice raising the list's event.
#! args --demo-lists
timeout 60
wait-log lists demo: page 0
tap-text Cells
wait-log lists demo: post cells
wait 2
shot post-list.png
tap 670 290
wait-text Delete
wait 0.8
shot post-menu.png
tap-text Comment
wait-log lists demo: post comment
quit
