# A shared link of a sample person: her room, her profile with her long introduction, and the badges of what she
# wears (her own designs on and off sale, a bought set, drawn sets of each rarity) on the pulled-up tabs; a tile of
# her own design off sale says so.
#! after first-start.story
#! args --link user/sample-03
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Visit the room
wait-screen MyRoom View
tap-text Visit the room
wait-log room/visit
wait-text Petal Works
wait-screen OtherRoom View
wait-still
tap-name ProfileView
wait-screen Profile View
wait-log user/get_other_profile
wait-text Follow
tap-text Wearing
wait-still
# The handle pulls the tabs up over the card.
tap-name Handle
wait-still
shot profile-badges.png
tap-text Made
wait-text This item isn't on sale right now.
wait-still
tap-text OK
wait-still
quit
