# The gallery's brand page, the only host of the brand and shop lists: three shop fronts with their pictures from
# the image server, and the three drawn shop cells, the second tapped.
#! args --gallery brands
#! window 450x800
timeout 60
wait-log gallery brands: 3 brands
wait-text Lumvex Basics
wait-still
shot gallery-brands.png
tap-name Shop
wait-log Cell Click
quit
