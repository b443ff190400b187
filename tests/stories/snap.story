# The snapshot pictures from the home room: the camera chip has the avatar drawn into its three pictures (whole
# body, upper body, face), written to the picture cache, and offers them for posting; cancelled, it goes on to
# the outfit feed, a placeholder today.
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
tap-name Snap
wait-log snapshot: whole body, upper body and face made
wait-text Snap your look
wait-still
# Saved on the desktop: the message names the folder the picture is in.
tap-name Download
wait-log gallery :
wait-still
shot snap-saved.png
tap-text OK
wait-still
tap-text Cancel
wait-text Outfits of the day
wait-screen OOTD View
wait-still
shot snap.png
quit
