# The main road's first user again, on her own device after the second user bought her top: the new-order notice
# over the home room leads to the studio's orders, where the order is delivered with a note; the wardrobe still
# wears the dress saved before the restart.
#! after main-road-buyer.story
#! device main-road-shop.story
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
# Her balance as she left it: 355, 550 bought, 50 played.
wait-text 855
wait-text 1 new order is waiting
tap-text You have new orders!
shot main-road-new-order.png
tap-text 1 new order is waiting
wait-text Deliver
wait-screen Studio View
wait-text Kaito
shot main-road-order.png
tap-text Deliver
wait-text A note to the buyer
tap-text Send
wait-log market/deliver_itemset
wait-text Delivered!
tap-text Studio
shot main-road-delivered.png
key back
wait-text Closet
# Back home the gift box opens again, since its gifts still wait; closed as a user would.
wait-text Gift box
tap-text OK
# After the restart the saved look is still worn: the dress (1030) over the rest.
tap-text Closet
wait-log my models: showing
wait-screen My Model View
tap-text Dress up
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000,1030
wait-screen Inventory View
tap-text Inventory
shot main-road-restart-look.png
quit
