# The market and the seller's side from the home room: the new-order notice of a new account (its back key only
# closes it), the shop menu's showcase to the market's item sets (sorts, a category tab and its strip), a listing
# opened, the gacha tab with its start card, then the notice again to one's own studio, where an order is
# delivered with a note.
#! after first-start.story
#! service seller-orders
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait-text 3 new orders are waiting
wait 1
shot new-order.png
key back
wait 0.8
tap-text Shop
wait 0.6
tap-text Showcase
wait-text Picks
wait 2.5
shot market.png
tap-text Hot
wait 1.5
tap-text Clothes
wait 0.5
wait 1.5
shot market-category.png
tap-text Clothes
wait 1
tap-text Gachas
wait-text Make a gacha
wait 2.5
shot market-gacha.png
tap-text Items
wait-text Picks
wait 1.5
key back
wait-text 3 new orders are waiting
wait 0.8
tap-text 3 new orders are waiting
wait-text Deliver
wait 1.5
tap-text Deliver
wait-text A note to the buyer
wait 0.6
tap-text Send
wait-text Delivered!
wait 1
shot studio-orders.png
wait 1
quit
