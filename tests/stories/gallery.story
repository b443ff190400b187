# The widget gallery.
#! args --gallery
wait-scene Gallery
# The gallery never stands still (its list glides up and down by itself): its last card is waited for instead.
wait-text Touch ›
shot gallery.png
