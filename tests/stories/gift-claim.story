# A second user on another device opens the link gift-share.story copied: after sign-up, the five snaps and the
# loading, "Get this gift" offers the set, "Gift View" takes it, and back home the delivered announcement counts it.
#! after gift-share.story
#! device new
#! args --link gift/itemset/6200017
#! window 450x800
timeout 120
# Taken at the start; it waits through the sign-up and the loading.
wait-log dynamic link: gift/itemset/6200017
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Kaede
tap-text Check
wait-text This nickname is available!
wait-still
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
# The pictures arrive and the screen uncovers.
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
wait-text Get this gift
wait-screen MyRoom View
wait-text Pink tee
wait-still
shot gift-claim.png
tap-text Get this gift
wait-log receive_gift_itemset
wait-screen Gift View
wait-text Close
wait-still
shot gift-claim-taken.png
tap-text Close
# The first run opens the outfit feed over the room; back to the room, the start notices, the welcome gift box.
wait-text Outfits of the day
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
# The set has come: the delivered announcement counts it.
wait-log get_delivered_itemset_list
wait-text New items for you: 1
wait-still
shot gift-claim-delivered.png
quit
