# Opened from a gift link: the sample set's pop-up after sign-in, "Gift View" takes it, and back home the start
# notices and the gift box closed, the delivered announcement marks it a gift; its row opens "My Model View", where it is unwrapped
# and tried on.
#! after first-start.story
#! args --link gift/itemset/6000000
#! window 450x800
timeout 120
wait-log dynamic link: gift/itemset/6000000
wait-scene 05 World
wait-text Get this gift
wait-screen MyRoom View
wait-still
shot gift-link.png
tap-text Get this gift
wait-log receive_gift_itemset
wait-screen Gift View
wait-still
shot gift-view.png
tap-text Close
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-log get_delivered_itemset_list
wait-text New items for you: 1
wait-still
shot delivered.png
tap-text Gift
wait-log my models: showing
wait-screen My Model View
wait-text Open
wait-still
shot open-item-wrapped.png
tap-text Open
wait-log market/open_itemset
# A fixed wait: the shot catches the wrapping half-way through its own unwrapping animation.
wait 0.5
shot open-item-unwrapping.png
wait-log get_other_profile
wait-still
shot open-item.png
tap-text Try it on
wait-log inventory: ready
wait-screen Inventory View
wait-still
quit
