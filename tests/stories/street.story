# The street of studios from the home room of a new guest of its own (so the studio it makes is no other story's):
# the popular list with medals, a step to the next building and back, the new list, a floor opening its studio,
# its share screen, the panels swiped up, and a studio made from the street.
#! window 450x800
timeout 60
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Rinne
tap-text Check
wait-text This nickname is available!
wait-still
tap-text Start with this name
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
wait-still
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
# The first run opens the outfit feed over the room; back to the room, the start notices, the welcome gift box.
wait-text Outfits of the day
wait-screen MyRoom View
wait-screen OOTD View
wait-still
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-text Street
wait-text Popular
wait-screen Street View
wait-still
shot street.png
# The next building holds the second page, with its numbered medals; back again.
tap-name Next
wait-still
shot street-next.png
tap-name Previous
wait-still
# The newest studios, without medals.
tap-text New
wait-still
shot street-new.png
tap-text Popular
wait-still
# A floor away from the middle is brought to it first; tapped again, it opens its studio.
tap-text Candy Thread
wait-still
tap-text Candy Thread
wait-text On sale
wait-screen Studio View
wait-still
shot studio.png
# The share screen: the studio and its link, copied.
tap-name Share
wait-text Copy link
wait-screen StudioShare View
wait-still
shot studio-share.png
tap-text Copy link
wait-text Link copied!
tap-text OK
wait-still
tap-text Close
wait-text Outfits
wait-still
# A swipe up over the studio raises the panels; the outfits made with its items.
drag 375 700 375 950 0.3
wait-still
tap-text Outfits
wait-still
shot studio-outfits.png
key back
wait-text Popular
wait-still
# A studio of one's own, made from the street; the button becomes the way to it.
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Lumi Lab
tap-text Next
wait-text Choose the outside
tap-text Next
wait-text Choose a sign
tap-text Next
wait-text Choose the inside
tap-text Open my studio
wait-text Your studio is open!
tap-text Done
wait-text My studio
wait-still
tap-text My studio
wait-text Orders
wait-still
shot studio-own.png
