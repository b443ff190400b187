# A room item bought from another maker: a wallpaper from the showcase's room tab, paid in acorns; its maker
# delivers it, the home room announces it, "My Model View" unwraps it with the shown model, and tried on from
# there, it hangs in the user's room.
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
tap-text Shop
tap-text Showcase
wait-text Picks
wait-screen Market View
tap-text Room
tap-text Backgrounds
drag-until-text "Hana's cream panel room" 375 250 375 1100 0.3
# The cards' pictures come in.
wait-still
shot room-item-market.png
# The name runs past the card's edge: the card's picture takes the tap.
tap-name-near Picture "Hana's cream panel room"
wait-screen SalesItem View
wait-log SalesItem View:
# A new account's 300 acorns, of which the wallpaper costs 20.
wait-text 300
# The try-on's room and the seller's face come in.
wait-still
shot room-item-sale.png
tap-text Buy
wait-text Buy this item?
tap-text OK
wait-log market/buy_itemset
wait-text Order placed
wait-text 280
shot room-item-ordered.png
tap-text OK
# The order dialog's closing, before the back key goes to the screen.
wait-still
key back
wait-text Market
key back
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# The maker has delivered it by the time the home room looks.
wait-text New items for you: 1
# The announcement's pop.
wait-still
shot room-item-delivered.png
tap-name Delivered0
wait-log my models: showing
wait-screen My Model View
wait-text Open
# The dialog's pop.
wait-still
shot room-item-wrapped.png
tap-text Open
wait-log market/open_itemset
wait-text Try it on
# The picture and the seller's face come in.
wait-still
shot room-item-opened.png
tap-text Try it on
wait-log inventory: ready
wait-screen Inventory View
wait-log Select Sub Category 501
wait-still
# A bought set sits after the user's own and the service's sets: the list's lower arrow (drawn without a label)
# steps on to the end, past which it does nothing.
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
tap 550 292
wait-still
tap 550 292
wait-still
tap-text "Hana's cre..."
# The wallpaper takes the place of the one worn.
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,6110030
wait-still
shot room-item-inventory.png
tap-text Save
wait-text Save your changes?
tap-text Save
wait-log inventory: saved
key back
wait-text Dress up
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# The activity messages hold their panel open over the room: the toggle puts it away.
wait-text dropped by your room.
tap-name MessageToggle
# The panel's slide.
wait-still
shot room-item-room.png
quit
