# A new guest's road to another person's profile: the street, a studio, its owner's room, the owner's profile with
# the title bar and its back button, and back to the room.
#! window 450x800
timeout 90
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Yuzu
tap-text Check
wait-text This nickname is available!
wait-still
tap-text Start with this name
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room, the start notices, the welcome gift box.
wait-text Outfits of the day
wait-screen MyRoom View
wait-screen OOTD View
wait-still
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-text Street
wait-text Popular
wait-screen Street View
wait-still
# A floor away from the middle is brought to it first; tapped again, it opens its studio.
tap-text Candy Thread
wait-still
tap-text Candy Thread
wait-text On sale
wait-screen Studio View
wait-still
# The owner's face leads to their room.
tap-name Face
wait-log room/visit
wait-text Emi
wait-screen OtherRoom View
wait-still
shot visit-room.png
tap-name ProfileView
wait-screen Profile View
wait-log user/get_other_profile
wait-still
shot visit-profile.png
# The title bar's back button (the room's own one lies under the profile).
tap 56 1278
wait-text Emi
wait-still
shot visit-back.png
quit
