# Selling and making a gacha from the home room: the closet's dress-up opens the wardrobe, where a top of the
# user's own goes on sale (a first studio, the rights, the price, the share offer); the studio button's studio
# shows it on the on-sale panel, whose placeholder opens the chooser; the gacha card opens the wizard, which
# makes a gacha of five own sets with a super rare and a rare.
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
tap-name 301
wait-log Select Sub Category 301
# The top marked "Mine" is the user's own; the price tag is the third of the item actions.
tap-text Mine
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100091,100122,100114,500000,6
wait-still
tap 398 183
# A first sale makes the studio first.
wait-text No studio yet
wait-still
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Sunny Stitch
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
shot selling-rights.png
tap-text I designed this item myself.
tap-text It uses no one else's pictures or logos.
tap-text I know a sale that breaks the rules may be stopped.
tap-text Next
wait-text Set your price
wait-still
tap-text Let coupons pay too
# The field starts at the category's minimum.
wait-text 20
tap-name Price
key backspace
key backspace
type 120
wait-still
shot sell-price.png
tap-text Start selling
wait-log market/register_itemset
wait-text Your item is now on sale!
wait-still
shot selling-onsale.png
tap-text Next
wait-text Tell your friends?
wait-still
tap-text Later
wait-text Stay here
wait-still
tap-text Stay here
wait-still
# Back to the home room, and on to one's own studio.
key back
wait-text Exit
wait-still
tap-text Exit
wait-text Dress up
wait-still
key back
wait-text Closet
wait-still
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-name Studio
wait-text Sunny Stitch
wait-screen Studio View
wait-still
tap-text On sale
wait-text Sell an item
wait-text Pink tee
wait-still
shot studio-onsale.png
tap-text Sell an item
wait-text Item to sell
wait-still
shot selling-chooser.png
key back
wait-still
# The start card heading one's own studio's gachas opens the wizard.
tap-text Gachas
wait-text Open a gacha of the items you made.
wait-still
tap-text Open a gacha of the items you made.
wait-text Choose a model
wait-still
tap-text Next
wait-text Choose the items
wait-still
tap-text Berry beret
tap-text Cream sneakers
tap-text Chestnut blunt fringe
tap-text Pink pleated mini skirt
wait-text 4 chosen (pick 5 to 10)
drag 375 500 375 900 0.5
wait-still
tap-text Pink striped room
wait-text 5 chosen (pick 5 to 10)
wait-still
shot make-gacha-list.png
tap-text Next
wait-text Set the rarity
wait-still
# The first set super rare, the second rare.
tap-name-near SR "Berry beret"
wait-still
tap-name-near R "Cream sneakers"
wait-still
shot make-gacha-rarity.png
tap-text Next
wait-text Choose a capsule
wait-still
tap-name NextType
tap-text Next
wait-text Give your gacha a name.
tap-name Input
type Spring capsule
tap-text Next
wait-text Preview
wait-still
shot make-gacha-preview.png
tap-text Next
wait-text At least 10 acorns a play
wait-still
tap-text Release the gacha
wait-log gacha/create
wait-text Sunny Stitch
wait-still
shot make-gacha-done.png
# The panel's chevron opens it up over the studio: the new gacha's card shows its avatar whole before its whole room,
# as in the preview.
tap 375 621
wait-still
wait-text Spring capsule
shot make-gacha-card.png
quit
