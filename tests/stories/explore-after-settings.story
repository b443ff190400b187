# A new user's home room on the second start: Settings opened over it and closed again, then the explore panel
# still shows everyone's entries.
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
tap-text OK
wait-still
tap-name SettingsButton
wait-text Blocked users
wait-screen Setting View
wait-still
key back
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
shot explore-after-settings.png
quit
