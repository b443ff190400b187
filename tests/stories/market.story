# The market and the seller's side from the home room. An order link the app was opened with shows its preview
# once the world is up and leads to the sale screen. Then the new-order notice of a new account (its back key only
# closes it), the shop menu's showcase to the market's item sets (sorts, a category tab and its strip), a listing
# bought from a sample maker, who delivers it, the gacha tab with its start card; back home the notice and the
# delivery's announcement, the closet unwrapping the set into the wardrobe, where the info toggle opens its card; and
# the notice's row to one's own studio, where an order is delivered with a note and a coupon order's bonus taken.
#! after first-start.story
#! service seller-orders
#! args --link order/itemset/6000004
timeout 120
wait-log dynamic link: order/itemset/6000004
wait-scene 05 World
wait-text See this item
wait-screen MyRoom View
wait-still
shot order-link.png
tap-text See this item
wait-log SalesItem View:
wait-screen SalesItem View
wait-text My lemon rain boots
wait-still
shot order-link-sale.png
key back
wait-still
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-text 3 new orders are waiting
wait-still
shot new-order.png
key back
wait-still
tap-text Shop
wait-still
tap-text Showcase
wait-text Picks
wait-screen Market View
wait-still
shot market.png
tap-text Hot
wait-still
tap-text Clothes
wait-still
wait-still
shot market-category.png
tap-text Gachas
wait-text Make a gacha
wait-still
shot market-gacha.png
tap-text Items
wait-text Picks
# A hat from a sample maker, which nobody had bought for this account: the balance falls by its 20 acorns.
tap-text Accessories
drag-until-text "Kai's coral beanie" 375 250 375 1100 0.3
tap-name-near Picture "Kai's coral beanie"
wait-log SalesItem View:
wait-text 300
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
wait-text 280
tap-text OK
# The order dialog's closing, before the back key goes to the screen.
wait-still
key back
wait-text Market
key back
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# Home: the hat's announcement (delivered by its maker) and then the new-order notice, one dialog at a time; the
# back key closes each.
wait-text New items for you: 1
key back
wait-text 3 new orders are waiting
key back
# The closet unwraps the hat for the shown model; tried on, it opens the wardrobe at the hats, where a bought
# set sits after the accessories' own sets.
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-text Open
tap-text Open
wait-log market/open_itemset
wait-text Try it on
# The picture and the seller's face come in.
wait-still
shot market-delivered.png
tap-text Try it on
# The sub-category is picked as the wardrobe opens, before its model is ready: a wait sees lines from the step
# before it on, so the pick is waited for first.
wait-log Select Sub Category 403
wait-screen Inventory View
wait-log inventory: ready
wait-still
# The hats' list is dragged on until the hat bought shows in full.
drag-until-text "Kai's coral beanie" 470 420 470 980 0.4 30
tap-text "Kai's coral beanie"
wait-still
# The item bar's info button is drawn without a label; it is the first of the item actions.
tap 283 183
wait-text Bought item
wait-still
shot bought-item.png
key back
wait-still
key back
wait-text Exit
wait-still
tap-text Exit
wait-text Dress up
wait-still
key back
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
wait-text 3 new orders are waiting
wait-still
tap-text 3 new orders are waiting
wait-text Deliver
wait-screen Studio View
wait-still
tap-text Deliver
wait-text A note to the buyer
wait-still
tap-text Send
wait-text Delivered!
wait-still
shot studio-orders.png
wait-still
# The coupon order's bonus.
tap-text Get bonus
wait-log market/receive_coupon_bonus
wait-still
shot studio-bonus.png
wait-still
quit
