# A new user's gift box on the second start: the welcome coupon, acorns and message each received from their
# rows; back from Settings the box stays shut.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 1
shot gift-box.png
tap-text Receive
wait-log gift/receive_
wait 1
tap-text Receive
wait-log gift/receive_
wait 1
tap-text Receive
wait-log gift/receive_
wait 0.8
shot gift-box-received.png
tap-text OK
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait 1
tap-name SettingsButton
wait-text Blocked users
wait 0.8
key back
wait-log gift/get_list
wait 2
shot gift-box-once.png
quit
