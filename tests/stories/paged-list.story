# The posts board from the local service: the first page of the seeded posts (the server-blocked user's
# never show), a swipe down the feed, and a report that takes a post out of the list. Paging at the end is
# walked headless against the same service by the app tests.
#! args --demo-lists
timeout 60
wait-log lists demo: page 0 count 10 shown 8
wait-text Posts
wait-still
shot paged-list.png
drag 375 300 375 1000 0.4
wait-still
shot paged-list-scrolled.png
tap-name More Icon
wait-text Report
tap-text Report
wait-log lists demo: reported post
wait-still
shot paged-list-reported.png
quit
