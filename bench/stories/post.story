# A new guest from the logo to the room, then the camera: a post with its profile pictures, the outfit stage's
# upload, and the photo screen's share. "#@ post NAME" marks a step whose frames must each stay within 16.7 ms of our
# own (our code and the hand-over; the swap is the rasteriser's).
#! window 450x800
timeout 60
#@ -
wait-scene 02 Account
#@ -
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Benchpost
tap-text Check
wait-text This nickname is available!
wait 0.5
tap-text Start with this name
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
wait 2
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait 1.5
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait 1.5
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
wait-text Outfits of the day
wait 1
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 2
tap-name Camera
wait-text Snap your look
wait 1
tap-text Say something about it
type Bench look
tap-name Timeline Switch
tap-name Profile Switch
wait 0.5
#@ post snapshot
tap-text Post
wait-log social/coordination/image
wait-text Your outfit is posted!
wait 0.5
#@ -
tap-text Next
wait-text Your new outfit
wait 1.5
tap-text Profile picture
wait-text Fit face
wait 2
tap-text Fit face
wait 0.3
#@ post photo
tap-text Share
wait-text Copy path
wait 0.5
#@ -
tap-text Close
wait 0.5
frames 1
