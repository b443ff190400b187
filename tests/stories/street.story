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
# The first run opens the outfit feed over the room; back to the room, the start notices, the welcome gift box.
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
wait 1.5
tap-text Street
wait-text Popular
wait 1.5
shot street.png
# The next building holds the second page, with its numbered medals; back again.
tap-name Next
wait 1.5
shot street-next.png
tap-name Previous
wait 1.5
# The newest studios, without medals.
tap-text New
wait 2.5
shot street-new.png
tap-text Popular
wait 2.5
# A floor away from the middle is brought to it first; tapped again, it opens its studio.
tap-text Candy Thread
wait 1
tap-text Candy Thread
wait-text On sale
wait 2
shot studio.png
# The share screen: the studio and its link, copied.
tap-name Share
wait-text Copy link
wait 1
shot studio-share.png
tap-text Copy link
wait-text Link copied!
tap-text OK
wait 0.8
tap-text Close
wait-text Outfits
wait 1
# A swipe up over the studio raises the panels; the outfits made with its items.
drag 375 700 375 950 0.3
wait 0.5
tap-text Outfits
wait 2.5
shot studio-outfits.png
key back
wait-text Popular
wait 1.5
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
wait 1
tap-text My studio
wait-text Orders
wait 2
shot studio-own.png
