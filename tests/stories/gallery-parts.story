# The gallery's page of feature parts no screen places: the sub-category text tabs (the first chosen at once,
# another tapped), the world menu rows and the creator's world cards tapped, and the plain carousel flicked on,
# whose cells are hidden copies of its template, so only its dots tell.
#! args --gallery parts
#! window 450x800
timeout 60
wait-log gallery: sub-category 301
wait-text Marshmallow Bay
wait-still
shot gallery-parts.png
tap-name 303
wait-log gallery: sub-category 303
tap-text Lantern Hill
wait-log gallery: world Lantern Hill
tap-text 1 citizens
wait-log gallery: creator's world Clover Cove
drag 480 260 20 260 0.45
wait-log gallery: banner 1
wait-still
shot gallery-parts-used.png
quit
