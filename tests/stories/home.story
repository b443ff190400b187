# The home room on the second start: the start notices and the gift box, then the two activity messages open the
# message panel by themselves; the room with the avatar, the explore panel with everyone's entries, the message
# panel again, and a visit from a message.
#! after first-start.story
#! service sample-account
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
wait-text dropped by your room.
wait-still
tap-name MessageToggle
wait-still
shot home.png
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
shot home-explore.png
tap-name CloseExplore
wait-still
tap-name MessageToggle
wait-still
shot home-messages.png
tap-text started following you.
wait-log room/visit
wait-text Sora's feed
wait-screen OtherRoom View
wait-still
quit
