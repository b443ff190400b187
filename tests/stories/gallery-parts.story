# The gallery's page of feature parts no screen places: the sub-category text tabs (the first chosen at once,
# another tapped), the world menu rows and the creator's world card tapped, and the plain carousel flicked,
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
# A flick as the portal's: its slide hangs on the finger's speed, which a loaded machine's frames can blur, so the
# shot shows where it ended (the slide itself is tested with a set frame time).
drag 470 260 100 260 0.15
wait-still
shot gallery-parts-used.png
quit
