# The market and the seller's side from the home room. An order link the app was opened with shows its preview
# once the world is up and leads to the sale screen. Then the new-order notice of a new account (its back key only
# closes it), the shop menu's showcase to the market's item sets (sorts, a category tab and its strip), a listing
# bought, the gacha tab with its start card; the wardrobe's info toggle on a set bought before opens its card; and
# the notice's row to one's own studio, where an order is delivered with a note and a coupon order's bonus taken.
#! after first-start.story
#! service seller-orders
#! args --link order/itemset/6000004
timeout 120
wait-log dynamic link: order/itemset/6000004
wait-scene 05 World
wait-text See this item
wait-still
shot order-link.png
tap-text See this item
wait-log SalesItem View:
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
wait-still
shot market.png
tap-text Hot
wait-still
tap-text Clothes
wait-still
shot market-category.png
# The accessories by sales: the hat leads them.
tap-text Accessories
wait-still
tap-text My cream sun hat
wait-log SalesItem View:
wait-still
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
wait-still
tap-text OK
wait-still
key back
wait-text Picks
wait-still
tap-text Accessories
wait-still
tap-text Gachas
wait-text Make a gacha
wait-still
shot market-gacha.png
tap-text Items
wait-text Picks
wait-still
key back
wait-text 3 new orders are waiting
wait-still
key back
wait-still
# The wardrobe: the hat bought from a sample maker sits after the accessories' own sets.
tap-text Closet
wait-log my models: showing
wait-still
tap-text Dress up
wait-log inventory: ready
tap-name 4
tap-name 403
wait-log Select Sub Category 403
wait-still
# The list's lower arrow (drawn without a label) steps on to the end.
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap 550 292
wait-still
tap-text My cream sun hat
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
wait-text 3 new orders are waiting
wait-still
tap-text 3 new orders are waiting
wait-text Deliver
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
