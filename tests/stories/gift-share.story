# An item gift from the wardrobe: a top of the user's own goes on sale (a first studio, the rights, the price) and
# the share offer's "Give as a gift" opens "ItemGift View", whose counts agree with the wardrobe card's; gifting on,
# the link it copies is the one that claims the gift. gift-claim.story takes it as a second user.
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
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-still
tap-text Dress up
wait-log inventory: ready
wait-screen Inventory View
wait-still
tap-name 301
wait-log Select Sub Category 301
wait-still
tap-text Mine
wait-log inventory: wearing
wait-still
# The price tag is the third of the item actions.
tap 398 183
wait-text No studio yet
wait-still
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Plum Post
tap-text Next
wait-text Choose the outside
tap-text Next
wait-text Choose a sign
tap-text Next
wait-text Choose the inside
tap-text Open my studio
wait-log studio/register
wait-text Your studio is open!
wait-still
tap-text Done
wait-text Before you sell
wait-still
tap-text I designed this item myself.
tap-text It uses no one else's pictures or logos.
tap-text I know a sale that breaks the rules may be stopped.
wait-still
tap-text Next
wait-text Set your price
wait-still
tap-text Start selling
wait-log market/register_itemset
wait-text Your item is now on sale!
wait-still
tap-text Next
wait-text Tell your friends?
wait-still
tap-text Give as a gift
wait-log market/get_gift_itemset
wait-screen ItemGift View
# The service's ten gifts, as the wardrobe card counts them.
wait-text Gifts left to give: 10
# The veil's least second.
wait-still
shot gift-share-off.png
tap-name GiftSwitch
wait-log market/set_gift_itemset
wait-text OK
wait-still
tap-text OK
wait-still
tap-text Next
wait-log market/set_gift_itemset
wait-text Share this link: up to 10 friends can take this item for free.
wait-text Copy link
# The veil's least second.
wait-still
shot gift-share-link.png
tap-text Copy link
# The id gift-claim.story opens; the link is on the gateway's host.
wait-log /gift/itemset/6200017
wait-text OK
tap-text OK
wait-still
# The card's close button, top right (its round hit area is clear, so no name finds it).
tap 662 1105
wait-text Got it
wait-still
tap-text Got it
wait-text Stay here
wait-still
tap-text Stay here
# Back in the wardrobe the card counts the same gifts, its whole counter inside the card.
wait-text Gifts left: 10
wait-still
shot gift-share-wardrobe.png
quit
