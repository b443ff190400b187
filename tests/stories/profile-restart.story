# The next start after the profile settings were changed: one's own profile still shows the introduction and the
# gender chosen before.
#! after profile-board.story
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
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait 1.5
tap-name ProfileView
wait-log user/get_other_profile
wait-text Pastel days and soft lights.
tap-text Edit profile
wait-text About me
wait 1
shot profile-settings.png
quit
