# The gallery's touch page from a fresh data folder: the one-time hint, the sticker kept inside its photo,
# the paged strip inside the list, and the ring menu closing and opening again.
#! args --gallery
#! window 450x800
timeout 60
wait-scene Gallery
tap-text Touch ›
wait-scene GalleryTouch
wait-text Drag or pinch me!
# Fixed waits on this page: it never stands still (hearts keep rising, the strip moves on by itself), so each
# animation's own length is waited out. Here the ring's opening (0.3 s), begun in the page's second frame.
wait 0.5
shot gallery-touch.png
# The first touch closes the hint for good; the sticker follows the finger but stays inside the photo.
drag 263 400 10 560 0.8
# A sideways drag on the strip turns it a page; an upward one on the strip scrolls the list around it. The fixed
# waits are the page turn's and the list's glide, then the ring's closing and opening.
drag 620 1040 160 1040 0.4
wait 0.6
drag 375 1000 375 1090 0.4
wait 0.6
# The ring's centre closes the ring and opens it again.
tap 605 481
wait 0.5
tap 605 481
wait 0.5
shot gallery-touch-used.png
quit
