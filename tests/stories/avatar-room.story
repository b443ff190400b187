# The seeded default avatar in its room, dressed in a dress with a sticker on, then its three snapshot pictures.
#! args --demo-avatar
#! window 450x800
timeout 60
wait-log avatar demo: pictures in
wait-log avatar demo: costume
tap-text Dress up
wait-log avatar demo: dressed
tap-text Sticker
wait-log avatar demo: sticker on
wait-still
shot avatar-room.png
tap-text Pictures
wait-log avatar demo: pictures made
# The busy veil stays up a moment after the pictures are written.
wait-still
shot snapshot-whole-body.png
tap-text Upper body
wait-still
shot snapshot-upper-body.png
tap-text Face
wait-still
shot snapshot-face.png
