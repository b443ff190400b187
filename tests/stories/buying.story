# The buying road from the home room: a visit from the activity feed, the "Following" entries of that room, a
# gacha played three times (each ending in its result card, one more without the question) until the balance is
# short and the offer leads to "Billing View"; the rates; then an item on sale tried on the user's own avatar,
# bought with a coupon from its price tag, then opened again and bought with acorns at its new price.
#! after first-start.story
#! window 450x800
timeout 60
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
# The new-order notice of the seeded sales; the back key closes it.
wait-text 3 new orders are waiting
wait 0.6
key back
wait-text started following you.
wait 1
tap-text started following you.
wait-log room/visit
wait-text Sora's feed
wait 1
tap-text Sora's feed
wait 1.5
tap-text Following
wait 2
tap-text Garden party
wait-log GachaPlay View:
wait 2
shot gacha-play.png
tap-text Play
wait-text Spend acorns to play this gacha?
tap-text OK
wait-log market/open_itemset
wait-text One more
wait 0.5
tap-text One more
wait-log gacha/play
wait 1
wait-text One more
wait 0.5
tap-text One more
wait-log gacha/play
wait 1
wait-text One more
wait 0.5
tap-text One more
wait-text Not enough acorns
wait 0.5
tap-text Go to the acorn shop
wait-text Acorn shop
wait 1
key back
wait 1
tap-name Expand
wait 1
tap-text Rates
wait 1
shot gacha-rates.png
key back
wait 1.5
tap-text My cream sun hat
wait-log SalesItem View:
wait 2.5
shot sales-item.png
tap-name Expand
wait 2
shot item-outfits.png
tap-name Expand
wait 1
tap-name Tag
wait-text Made by Riku
wait 1
shot order-tag.png
tap-text Coupon
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset_by_coupon
wait-text Order placed
wait 0.8
tap-text OK
wait 1
key back
wait 1.5
tap-text My cream sun hat
wait-log SalesItem View:
wait 2
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
wait 0.8
shot order-complete.png
tap-text OK
wait 0.5
quit
