# The wardrobe of a new guest's chosen model: the panel and the clothes ring open, a dress put on and taken back.
#! args --demo-inventory
#! window 450x800
timeout 60
wait-log inventory: ready
wait-screen Inventory View
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000
wait-still
shot wardrobe.png
tap-name 303
wait-log Select Sub Category 303
tap-name ItemCell
# The dress goes on over the rest, which no dress of its sub-category was worn with.
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000,1030
wait-still
shot wardrobe-dressed.png
tap-name Undo
wait-log inventory: wearing 100020,100031,100041,100049,100058,100066,100074,100082,100091,100122,100114,500000
wait-still
shot wardrobe-undo.png
tap-name Edit
wait-still
shot wardrobe-edit.png
