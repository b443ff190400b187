# The main road goes on, on the same device after a restart: acorns bought through the store (the shop's pack, the
# store's own sheet, the new balance), a gacha of the person followed played at the first play's price, and an item
# of one's own drawn in the item creator and put on sale in a first studio, then listed on the studio's panel and
# among the market's newest items.
#! after main-road.story
#! window 450x800
timeout 60
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
tap-text OK
wait-text 355
# Acorns bought through the store.
tap-name AcornMenu
wait-screen Billing View
wait-text $4.99
tap-name Pack550
wait-log payment/get_charge_no
wait-text Test purchase: no money is taken.
tap-name StoreBuy
wait-log payment/credit_charge
wait-text Thank you for your purchase!
wait-log payment/complete_charge
shot main-road-purchase.png
tap-text OK
wait-text 905
# A tap on a screen's title waits until nothing covers it (a closing dialog, the busy veil) and does nothing.
tap-text Acorn shop
shot main-road-balance.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# Her newest gacha among the followed people's entries of the explore panel, played once at the first play's price.
tap-text What's new
tap-text Following
tap-text Garden party
wait-screen GachaPlay View
wait-log GachaPlay View:
tap-text Play
wait-text Spend acorns to play this gacha?
tap-text OK
wait-log gacha/play
wait-log market/open_itemset
wait-text One more
shot main-road-gacha.png
# The first play cost half the gacha's 100 acorns.
tap-text Close
wait-text 855
tap-text Gacha
shot main-road-gacha-balance.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# The explore panel folds away again.
tap-name CloseExplore
# An item of one's own: a top drawn over in the item creator and named, then put on sale in a first studio.
tap-text Closet
wait-log my models: showing
wait-screen My Model View
tap-text Dress up
wait-log inventory: ready
wait-screen Inventory View
tap-name 301
wait-log Select Sub Category 301
tap-name ItemCell
wait-log inventory: wearing
# The palette, second of the item actions.
tap 342 186
wait-text Draw it in the app
tap-text Draw it in the app
wait-screen Editor View
wait-text Done
drag 300 850 450 800 0.6
tap-text Done
wait-text Give it a name of 3 characters or more.
# The field holds the drawn set's name ("Sky striped top"), which gives way to the new one.
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
key backspace
type Lake top
shot main-road-editor.png
tap-text Save
wait-log editor: registered
# The new top joins the end of the list.
drag-until-text "Lake top" 465 400 465 900 0.4
tap-text Lake top
wait-log inventory: wearing
shot main-road-made.png
# The price tag, third of the item actions; a first sale makes the studio first.
tap 398 183
wait-text No studio yet
tap-text Make a studio
wait-text Name your studio
tap-text Studio name
type Lake Loft
tap-text Next
wait-text Choose the outside
tap-text Next
wait-text Choose a sign
tap-text Next
wait-text Choose the inside
tap-text Open my studio
wait-log studio/register
wait-text Your studio is open!
tap-text Done
wait-text Before you sell
tap-text I designed this item myself.
tap-text It uses no one else's pictures or logos.
tap-text I know a sale that breaks the rules may be stopped.
tap-text Next
wait-text Set your price
tap-name Price
key backspace
key backspace
type 120
shot main-road-price.png
tap-text Start selling
wait-log market/register_itemset
wait-text Your item is now on sale!
tap-text Next
wait-text Tell your friends?
tap-text Later
wait-text Stay here
tap-text Stay here
# Out of the wardrobe without saving: the dress saved before stays the look.
tap-text Inventory
key back
wait-text Exit
tap-text Exit
wait-text Dress up
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# The studio's on-sale panel and the market's newest items list it.
tap-name Studio
wait-text Lake Loft
wait-screen Studio View
tap-text On sale
wait-text Sell an item
wait-text Lake top
tap-text Studio
shot main-road-studio.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
tap-text Shop
tap-text Showcase
wait-text Picks
wait-screen Market View
tap-text New
wait-text Lake top
tap-text Market
shot main-road-market.png
quit
