# The wardrobe's dressing tap and its undo, each with the pictures already fetched once.
#! args --demo-inventory
#! window 450x800
timeout 40
wait-log inventory: ready
frames 40
tap-name 303
wait-log Select Sub Category 303
frames 40
tap-name ItemCell
frames 40
tap-name Undo
frames 40
#@ tap dressing
tap-name ItemCell
frames 40
#@ tap undo
tap-name Undo
frames 40
#@ -
frames 1
