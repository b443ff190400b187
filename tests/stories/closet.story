# The closet of played gachas from the home room: "My Model View" opens it over the shown model, the back key
# slides it closed, and a card slides it away before its gacha opens.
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
wait-still
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-still
tap-name Closet
wait-log inventory/get_play_gacha_list
wait-text Golden hour
wait-still
shot closet.png
key back
wait-still
tap-name Closet
wait-text Sky capsule
wait-still
tap-text Sky capsule
wait-log closet: opening gacha 1
wait-screen GachaPlay View
wait-still
shot closet-gacha.png
quit
