# The widget gallery.
#! args --gallery
wait-scene Gallery
wait 0.5
shot gallery.png
