# The block list from the settings after an outfit's owner was blocked: their row, the unblock pill, and the
# empty list that follows; their outfits come back to the explore panel.
#! after codi.story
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
tap-text OK
wait-still
tap-name SettingsButton
wait-text Blocked users
wait-screen Setting View
wait-still
tap-text Blocked users
wait-screen Blocklist View
wait-text Unblock
wait-still
shot blocklist.png
tap-text Unblock
wait-text You have not blocked anyone.
wait-still
shot blocklist-empty.png
key back
wait-still
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Handle
wait-still
shot blocklist-explore.png
quit
