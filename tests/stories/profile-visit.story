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
wait 0.5
tap-text Start with this name
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
wait 2
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait 1.5
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait 1.5
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room, the start notices, the welcome gift box.
wait-text Outfits of the day
wait 1
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 1.5
tap-text Street
wait-text Popular
wait 1.5
# A floor away from the middle is brought to it first; tapped again, it opens its studio.
tap-text Candy Thread
wait 1
tap-text Candy Thread
wait-text On sale
wait 1.5
# The owner's face leads to their room.
tap-name Face
wait-log room/visit
wait-text Emi
wait 2
shot visit-room.png
tap-name ProfileView
wait-log user/get_other_profile
wait 1
shot visit-profile.png
# The title bar's back button (the room's own one lies under the profile).
tap 56 1278
wait-text Emi
wait 1.2
shot visit-back.png
quit
