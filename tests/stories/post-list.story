# The seeded posts in the app's post cells (the demo's Cells tab, after a post of the guest's own), and the post
# menu of the guest's post (delete and modify) and of another user's post (report and block).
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
tap-text Modify
wait-log lists demo: post modify
wait 0.5
tap 670 1040
wait-text Block
wait 0.8
shot post-menu-other.png
tap-text Report
wait-log lists demo: post report
quit
