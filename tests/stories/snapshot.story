# The home room's camera: a typed text, both toggles on, the post and the profile pictures, the outfit message,
# the download screen, the photo screen (a profile picture and a wallpaper: fit face, mirror, share, reset), back
# home, and the diary with the new outfit
# after its slot, opened on the outfit screen, whose share screen copies the outfit's link.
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
tap-name Camera
wait-text Snap your look
wait-still
tap-text Say something about it
type Picnic day in the park
tap-name Timeline Switch
tap-name Profile Switch
wait-still
shot snapshot-dialog.png
tap-text Post
wait-log coordination/write
wait-log inventory/set_choice_profile
wait-log social/coordination/image
wait-text Your outfit is posted!
tap-text Next
wait-text Your new outfit
wait-screen CodiDownload View
wait-still
shot codi-download.png
# The profile picture's first framing holds the whole face; fit face and mirror keep it clear of the bars.
tap-text Profile picture
wait-screen Photo View
wait-text Fit face
wait-still
shot photo-start.png
tap-text Fit face
wait-still
tap-text Mirror
wait-still
shot photo.png
tap-text Share
wait-log shared picture :
wait-text Copy path
wait-still
tap-text Close
# The offer's fade-out.
wait-still
# The saved picture is what the frame's opening shows, nothing of the bars.
same-picture hole
key back
wait-text Your new outfit
wait-still
# The wallpaper's frame, taller than the room between the bars, is shrunk to fit there; fit face puts the head
# near its top, and the saved picture is that frame; reset brings back the first framing.
tap-text Phone wallpaper
wait-text Fit face
wait-still
tap-text Fit face
wait-still
shot photo-wallpaper.png
tap-text Share
wait-log shared picture :
wait-text Copy path
wait-still
tap-text Close
# The offer's fade-out.
wait-still
same-picture hole
tap-text Reset
wait-still
shot photo-wallpaper-reset.png
key back
wait-text Your new outfit
wait-still
tap-text Close
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Diary
wait-text My snaps
wait-screen MyOutfitDiary View
wait-still
# One's own outfit's card stands in its whole room, as the seeded ones do.
shot diary.png
tap-text Picnic day in the park
wait-screen Codi View
wait-log coordination/get_itemset_list
wait-still
tap-name Share
wait-text Show your outfit to your friends!
wait-screen CodiShare View
wait-still
tap-text Copy link
wait-text Link copied!
wait-still
shot codi-share.png
quit
