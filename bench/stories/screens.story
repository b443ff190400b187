# A new guest from the logo to the room, the street, a studio, the wardrobe, the market, a gacha and the profile;
# each first open, then each screen idle.
# Lines "#@ KIND NAME" mark the step after them for the screen benchmark: "open" (worst frame until the next mark),
# "idle" (bytes and times per frame), "-" (nothing measured).
#! window 450x800
timeout 60
#@ start logo
wait-scene 02 Account
#@ -
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Benchy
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
#@ open home
tap-text Start
wait-scene 05 World
wait-text Outfits of the day
wait 1
key back
wait-text Welcome to Lumvex
#@ -
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 2
#@ idle home
wait 3
#@ open street
tap-text Street
wait-text Popular
wait 2
#@ idle street
wait 3
#@ open studio
tap-text Candy Thread
wait 1
tap-text Candy Thread
wait-text On sale
wait 2
#@ idle studio
wait 3
#@ -
key back
wait-text Make a studio
wait 1
key back
# Back home with the gifts still waiting, the gift box opens again.
wait-text Gift box
wait 0.6
tap-text OK
wait-text Closet
wait 1.5
#@ open closet
tap-text Closet
wait-log my models: showing
wait 2
#@ open wardrobe
tap-text Dress up
wait-log inventory: ready
wait 2
#@ idle wardrobe
wait 3
#@ -
# The market from the home room's shop menu: back out of the wardrobe and the closet first.
key back
wait-still
key back
wait-text Gift box
wait 0.6
tap-text OK
wait-text Shop
tap-text Shop
wait 1
#@ open market
tap-text Showcase
wait-text Picks
wait 2
#@ idle market
wait 3
#@ -
# A gacha from the market's gacha tab, its card brought up whole first.
tap-text Gachas
wait-text Pastel picnic
wait 1
drag-until-name-near Normal "Pastel picnic" 375 300 375 600 0.6 8
wait 1
tap-text Pastel picnic
wait-log GachaPlay View:
wait 2
#@ idle gacha
wait 3
#@ -
key back
wait-text Pastel picnic
wait 1
key back
wait-text Gift box
wait 0.6
tap-text OK
wait-text Closet
wait 1.5
tap-name ProfileView
wait-log user/get_other_profile
wait-text Edit profile
wait 2
#@ idle profile
wait 3
#@ -
frames 1
