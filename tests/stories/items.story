# A guest's own made item: its page, opened from the creations, then renamed and deleted in the wardrobe.
#! after making.story
#! args --demo-items --creator self
#! window 450x800
timeout 40
wait-log items demo: creations shown
frames 20
tap-text Newest
wait-log CustomizedItem View:
wait 1.5
shot customized-item.png
key back
frames 40
tap-text Wardrobe
wait-log inventory: ready
frames 40
tap-name ItemCell
frames 30
tap-name Rename
wait-text Item name
type  Deluxe
frames 20
shot item-rename.png
tap-name Submit
wait-log inventory: renamed
frames 30
tap-name Delete
wait 1.5
tap-name Ok
wait-log inventory: deleted
frames 30
shot item-deleted.png
