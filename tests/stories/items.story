# A guest's own made item: its page, opened from the creations, then renamed and deleted in the wardrobe.
#! after making.story
#! args --demo-items --creator self
#! window 450x800
timeout 60
wait-log items demo: creations shown
wait-screen Creations Demo
tap-name Item
wait-log CustomizedItem View:
wait-screen CustomizedItem View
wait-still
shot customized-item.png
key back
tap-text Wardrobe
wait-log inventory: ready
wait-screen Inventory View
wait-still
# The first cell holds the newest own design; the item bar's pencil and bin are drawn without labels.
tap 463 990
wait-still
tap 515 185
wait-text Item name
key backspace
key backspace
key backspace
key backspace
type Top
wait-still
shot item-rename.png
tap-name Submit
wait-log inventory: renamed
# The busy veil stays a moment after the answer.
wait-still
tap 573 185
wait-still
tap-name Ok
wait-log inventory: deleted
wait-still
shot item-deleted.png
