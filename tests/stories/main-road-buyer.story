# The main road's second user, on a device of her own against the same service: signed up, she finds the first
# user's new top among the market's newest items and buys it with acorns; the order waits for its maker.
#! after main-road-shop.story
#! device new
#! window 450x800
timeout 60
wait-scene 02 Account
wait-text I have read and agree to the terms.
tap-text I have read and agree to the terms.
tap-text Agree
wait-text Choose your nickname
tap-text Nickname
type Kaito
tap-text Check
wait-text This nickname is available!
tap-text Start with this name
wait-log user/register_as_guest
wait-scene 03 Loading
wait-text Pick 5 looks you love
wait-log recommendation/get_taste_coordination_list
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
tap-name Pick
drag 375 400 375 1000 0.6
tap-name Pick
wait-text 5/5 picked
tap-text Start
wait-scene 05 World
wait-text Outfits of the day
wait-screen MyRoom View
wait-screen OOTD View
key back
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
tap-text OK
wait-text 300
tap-text Shop
tap-text Showcase
wait-text Picks
wait-screen Market View
tap-text New
tap-text Lake top
wait-screen SalesItem View
wait-log SalesItem View:
wait-text Lake Loft
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
shot main-road-bought.png
tap-text OK
# The balance fell by the price.
wait-text 180
tap-text Lake top
shot main-road-bought-balance.png
quit
