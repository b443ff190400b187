# The block list from the settings after an outfit's owner was blocked: their row, the unblock pill, and the
# empty list that follows; their outfits come back to the explore panel.
#! after codi.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 1
tap-name SettingsButton
wait-text Blocked users
wait 0.8
tap-text Blocked users
wait-text Unblock
wait 1
shot blocklist.png
tap-text Unblock
wait-text You have not blocked anyone.
wait 0.8
shot blocklist-empty.png
key back
wait 1
key back
wait 1.5
tap-name Handle
wait 3
shot blocklist-explore.png
quit
