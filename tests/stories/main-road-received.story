# The main road's second user again, on her device after the maker delivered: the delivered announcement names the
# order, whose row opens "My Model View", where the top is unwrapped and tried on in the wardrobe.
#! after main-road-delivery.story
#! device main-road-buyer.story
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
wait-log get_delivered_itemset_list
wait-text New items for you: 1
shot main-road-arrived.png
tap-text Order
wait-log my models: showing
wait-screen My Model View
wait-text Open
tap-text Open
wait-log market/open_itemset
wait-text Try it on
wait-log get_other_profile
wait-text Thank you for your order! I hope you like it.
shot main-road-unwrapped.png
tap-text Try it on
wait-log inventory: ready
wait-screen Inventory View
# Among the tops, at the end of the list.
tap-name 301
wait-log Select Sub Category 301
drag-until-text "Lake top" 465 400 465 900 0.4
tap-text Inventory
shot main-road-received.png
quit
