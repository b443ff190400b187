# The posts board from the local service: the first page, the next page at the end, and a report that
# takes a post out of the list. The server-blocked user's posts never show.
#! args --demo-lists
timeout 60
wait-log lists demo: page 0
wait-text Posts
wait 1.5
shot paged-list.png
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait 0.6
drag 375 250 375 1150 0.3
wait-log lists demo: page 1
wait 1
shot paged-list-next.png
tap-name More
wait-text Report this post?
tap-text Report
wait-log lists demo: reported post
wait 1.5
shot paged-list-reported.png
quit
