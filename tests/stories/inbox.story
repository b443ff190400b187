# From the home room: the gift box closed, the message panel opens with its new marks and a touch's acorns are
# collected from their row; then the closet, the wardrobe's own set on sale and its lit gift button, which opens
# "ItemGift View": gifting turned on, then the set's link to share.
#! after first-start.story
#! service sample-account
#! window 450x800
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-text dropped by your room.
wait-still
shot inbox-messages.png
tap-name GetAcorn
wait-log receive_social_money
wait-still
shot inbox-collected.png
tap-name MessageToggle
wait-still
tap-text Closet
wait-log my models: showing
wait-screen My Model View
wait-still
tap-text Dress up
wait-log inventory: ready
wait-screen Inventory View
tap-name 4
wait-log Select Main Category 4
tap-name 401
wait-log Select Sub Category 401
tap-text My first design
wait-log inventory: wearing
wait-still
shot inbox-wardrobe.png
# One hint at a time: closing the first leaves the gift button clear.
tap-text Make it your own!
wait-still
tap-name-near Gift "My first design"
wait-screen ItemGift View
wait-log market/get_gift_itemset
wait-text Gifting
wait-still
tap-name GiftSwitch
wait-log market/set_gift_itemset
wait-still
tap-text OK
wait-still
shot item-gift-on.png
tap-text Next
wait-log market/set_gift_itemset
wait-text Copy link
wait-still
shot item-gift.png
quit
