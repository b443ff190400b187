# The buying road from the home room: the user search finds Hana, whose room is followed; the explore panel's
# "Following" entries then open her gacha, played three times (each ending in its result card, one more without the
# question) until the balance is short and the offer leads to "Billing View"; the rates; then an item on sale, its
# outfits, one of them opened and the item picked again from the outfit's worn list, tried on the user's own avatar,
# bought with a coupon from its price tag, then picked from the worn list again and bought with acorns, which the
# balance shows; back home, both orders have come from the maker, and the closet unwraps the hat.
#! after first-start.story
#! service sample-account
#! window 450x800
timeout 60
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
tap-text Friends
wait-screen Follow View
wait-log follower/get_following_list
wait-still
tap-name SearchUser
wait-screen Search User View
wait-text Search by nickname
wait-still
type Hana
key enter
wait-log follower/search_user_list
wait-still
tap-text Hana
wait-log room/visit
wait-text Hana's feed
wait-screen OtherRoom View
wait-still
tap-name Follow
wait-text You're now following them!
wait-still
tap-text OK
wait-still
tap-name Home
wait-text What's new
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-text What's new
wait-text Got it
tap-text Got it
wait-still
tap-text Following
wait-still
tap-text Garden party
wait-screen GachaPlay View
wait-log GachaPlay View:
wait-still
shot gacha-play.png
tap-text Play
wait-text Spend acorns to play this gacha?
tap-text OK
wait-log market/open_itemset
wait-text One more
wait-still
tap-text One more
wait-log gacha/play
wait-still
wait-text One more
wait-still
tap-text One more
wait-log gacha/play
wait-still
wait-text One more
wait-still
tap-text One more
wait-text Not enough acorns
wait-still
tap-text Go to the acorn shop
wait-screen Billing View
wait-text Acorn shop
wait-still
key back
wait-still
tap-name Expand
wait-still
tap-text Rates
wait-still
shot gacha-rates.png
key back
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
wait-still
tap-text My cream sun hat
wait-screen SalesItem View
wait-log SalesItem View:
wait-still
tap-name Expand
wait-still
shot item-outfits.png
# One of the outfits wearing it; its worn list leads back to the item.
tap-text Riku
wait-screen Codi View
wait-log Codi View:
wait-still
tap-text "My cream s..."
wait-log SalesItem View:
wait-still
shot sales-item.png
tap-name Tag
wait-text Made by Riku
wait-still
shot order-tag.png
tap-text Coupon
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset_by_coupon
wait-text Order placed
wait-still
tap-text OK
wait-still
key back
wait-still
tap-text "My cream s..."
wait-log SalesItem View:
# What the three plays left, of which the hat now takes 61 acorns (its price rose with the coupon order).
wait-text 90
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
wait-text 29
# The busy veil stays a second at the least, over the dialog's first moments.
wait-still
shot order-complete.png
tap-text OK
# The order dialog's closing, before the back key goes to the screen.
wait-still
# Back home through the outfit and the first sale screen, the maker has delivered both orders.
key back
wait-text "My cream s..."
key back
wait-text Buy
key back
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
wait-text New items for you: 2
tap-name Delivered1
wait-log my models: showing 10001
wait-screen My Model View
wait-text My cream sun hat
tap-text Open
wait-log market/open_itemset
wait-text Try it on
# The picture and the seller's face come in.
wait-still
shot bought-delivered.png
quit
