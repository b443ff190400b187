# The news screen over the demo's home, from the local service: the first page of notices, swipes down the list
# until the second page has come, then one notice's page.
#! args --demo-overlays notices
timeout 90
wait-log notice list: page 0
wait-screen Demo Home
wait-screen Notice View
wait-text [Notice] Welcome to Lumvex
wait-still
shot notices.png
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
# Only the second page holds the oldest notice; a slow machine may bring it after the swipes, so a few more.
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-still
drag 375 300 375 1100 0.3
wait-text [Notice] Terms of use updated
wait-still
shot notices-paged.png
tap-text [Notice] Terms of use updated
wait-text Terms of use updated
wait-still
shot notices-page.png
# The page's close button (top right) leads back to the list.
tap 662 1153
wait-still
wait-text [Notice] Terms of use updated
quit
