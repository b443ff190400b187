# A new user's gift box on the second start: the welcome coupon, acorns and message each received from their
# rows (the acorns and the message on their own cards); back from Settings the empty box stays shut.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
shot gift-box.png
tap-text Receive
wait-log gift/receive_text
wait-text A message for you
wait-still
shot gift-box-message.png
key back
wait-still
tap-text Receive
wait-log gift/receive_money
wait-text +50
wait-still
shot gift-box-acorns.png
key back
wait-still
tap-text Receive
wait-log gift/receive_coupon
wait-still
shot gift-box-received.png
tap-text OK
wait-still
tap-name SettingsButton
wait-text Blocked users
wait-screen Setting View
wait-still
key back
wait-log gift/get_list
wait-still
shot gift-box-once.png
quit
