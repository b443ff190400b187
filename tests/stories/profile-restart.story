# The next start after the profile settings were changed: one's own profile still shows the introduction and the
# gender chosen before.
#! after profile-board.story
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
tap-name ProfileView
wait-screen Profile View
wait-log user/get_other_profile
wait-text Pastel days and soft lights.
tap-text Edit profile
wait-screen ProfileSetting View
wait-text About me
wait-still
shot profile-settings.png
quit
